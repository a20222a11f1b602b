/*
 * Measures the bytes allocated on the test's thread while the engine runs frames, and expects
 * none. Both tests follow the same path: build a scene, run warm-up frames so that first-use costs
 * are paid, read the counter, run more frames and read it again. One puts load on callbacks, waits
 * and repeating calls, the other on searches of the hierarchy. Whatever is created during setup is
 * free, but anything created per frame fails the test.
 */
using System.Collections;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

/// <summary>The frame is the hot path: once warmed up it must not allocate, whatever the behaviours wait on.</summary>
[Collection("Allocation")]
public sealed class SteadyFrameTests
{
    public enum Load { Callbacks, NextFrame, GameSeconds, RealSeconds, Condition, PhysicsStep, EndOfFrame, RepeatingCall }

    private sealed class Busy : Behaviour
    {
        public int Count;

        protected internal override void OnPhysicsStep() => Count++;
        protected internal override void OnFrame() => Count++;
        protected internal override void OnLateFrame() => Count++;
        protected internal override void OnEndOfFrame() => Count++;

        public void Tick() => Count++;

        /// <summary>
        /// Yields the same wait object on every round, so the loop itself allocates nothing and the
        /// engine must be able to begin one wait again and again. Null waits for the next frame.
        /// </summary>
        public IEnumerator Repeat(IWait? wait)
        {
            while (true)
            {
                Count++;
                yield return wait;
            }
        }
    }

    [Theory]
    [InlineData(Load.Callbacks)]
    [InlineData(Load.NextFrame)]
    [InlineData(Load.GameSeconds)]
    [InlineData(Load.RealSeconds)]
    [InlineData(Load.Condition)]
    [InlineData(Load.PhysicsStep)]
    [InlineData(Load.EndOfFrame)]
    [InlineData(Load.RepeatingCall)]
    public void A_steady_frame_allocates_nothing(Load load)
    {
        var engine = new Engine();
        for (var i = 0; i < 20; i++)
        {
            var busy = engine.ActiveScene.CreateObject("Busy" + i).AddComponent<Busy>();
            // Callbacks has no case here, as the overridden callbacks run under every load and
            // that one adds nothing to them.
            switch (load)
            {
                case Load.NextFrame: busy.StartSequence(busy.Repeat(null)); break;
                case Load.GameSeconds: busy.StartSequence(busy.Repeat(Wait.Seconds(0.05f))); break;
                case Load.RealSeconds: busy.StartSequence(busy.Repeat(Wait.RealSeconds(0.05f))); break;
                // The closure is created once per behaviour during setup, so evaluating it in
                // later frames costs no memory.
                case Load.Condition: busy.StartSequence(busy.Repeat(Wait.Until(() => busy.Count % 3 == 0))); break;
                case Load.PhysicsStep: busy.StartSequence(busy.Repeat(Wait.PhysicsStep)); break;
                case Load.EndOfFrame: busy.StartSequence(busy.Repeat(Wait.EndOfFrame)); break;
                case Load.RepeatingCall: busy.CallRepeating(nameof(Busy.Tick), 0f, 0.01f); break;
            }
        }
        // Two seconds of frames, enough for the 0.05-second waits, which last about three frames
        // each, to come round many times before measuring starts.
        engine.Run(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The expected value is exactly zero: a single small object made in one of the 120 frames
        // would fail it.
        Assert.Equal(0, allocated);
        Assert.Equal(0, engine.Log.ExceptionCount);
    }

    public enum Search { ComponentInChildrenMissing, ObjectOfTypeMissing, ObjectOfTypeMissingInactive, ObjectOfTypeDeep }

    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Never added to an object, so a search for it has to visit everything it covers before it
    /// gives up.
    /// </summary>
    private sealed class Missing : Behaviour { }

    private sealed class Searcher : Behaviour
    {
        public Search Search;
        public int Found;

        protected internal override void OnFrame()
        {
            var engine = Engine!;
            object? found = Search switch
            {
                Search.ComponentInChildrenMissing => engine.ActiveScene.Roots[0].GetComponentInChildren<Missing>(includeInactive: true),
                Search.ObjectOfTypeMissing => engine.FindObjectOfType<Missing>(),
                Search.ObjectOfTypeMissingInactive => engine.FindObjectOfType<Missing>(includeInactive: true),
                _ => engine.FindObjectOfType<Marker>(),
            };
            if (found is not null) Found++;
        }
    }

    [Theory]
    [InlineData(Search.ComponentInChildrenMissing)]
    [InlineData(Search.ObjectOfTypeMissing)]
    [InlineData(Search.ObjectOfTypeMissingInactive)]
    [InlineData(Search.ObjectOfTypeDeep)]
    public void Searching_the_hierarchy_every_frame_allocates_nothing(Search search)
    {
        // A few roots three levels deep, one branch switched off, the marker at the bottom of the last one.
        var engine = new Engine();
        SceneObject? deepest = null;
        for (var r = 0; r < 4; r++)
        {
            var root = engine.ActiveScene.CreateObject("Root" + r);
            for (var c = 0; c < 3; c++)
            {
                var child = engine.ActiveScene.CreateObject($"Child{r}{c}");
                child.Transform.SetParent(root.Transform);
                var grandchild = engine.ActiveScene.CreateObject($"Grandchild{r}{c}");
                grandchild.Transform.SetParent(child.Transform);
                // Switches off the grandchild too, since it is already attached. The middle branch
                // of each root is thus skipped by searches that leave out inactive objects.
                if (c == 1) child.SetActive(false);
                deepest = grandchild;
            }
        }
        // The last grandchild made is the one under root 3, child 2. That branch is active, so the
        // search for active objects can reach the marker.
        deepest!.AddComponent<Marker>();
        var searcher = engine.ActiveScene.CreateObject("Searcher").AddComponent<Searcher>();
        searcher.Search = search;
        engine.Run(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The searcher counts from the warm-up on, so a hit in each frame gives 30 + 60 = 90. The
        // searches for the missing type must stay at 0, which shows that they ran without a false
        // match.
        Assert.Equal(search == Search.ObjectOfTypeDeep ? 90 : 0, searcher.Found);
    }
}
