/*
 * Checks when the engine calls a behaviour's callbacks and what happens to objects when they are
 * switched off, destroyed or carried across a scene load. Small behaviours do the observing:
 * Recorder writes each callback to a shared journal, Ticker counts frames, and others throw or
 * create objects at awkward moments. A test sets up a scene, runs a known number of frames and
 * compares the journal or the counts. Run uses frames of 1/60 s, and physics advances in steps of
 * 0.02 s.
 */
using System.Collections;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because a component may wake inside AddComponent or Instantiate, before a test
        /// could hand it a list. Each test that uses it sets a new list and puts null back in a
        /// finally block, and null turns recording off. xUnit runs the tests of one class one after
        /// another, so they can share it.
        /// </summary>
        public static List<string>? Journal;
        /// <summary>
        /// Left empty unless a test sets it, in which case the notes begin with a dot, as in .Wake.
        /// </summary>
        public string Label = "";

        private void Note(string what) => Journal?.Add($"{Label}.{what}");

        protected internal override void OnWake() => Note("Wake");
        protected internal override void OnEnabled() => Note("Enabled");
        protected internal override void OnStart() => Note("Start");
        protected internal override void OnPhysicsStep() => Note("Physics");
        protected internal override void OnFrame() => Note("Frame");
        protected internal override void OnLateFrame() => Note("Late");
        protected internal override void OnEndOfFrame() => Note("End");
        protected internal override void OnDisabled() => Note("Disabled");
        protected internal override void OnDestroyed() => Note("Destroyed");
    }

    private sealed class Ticker : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
        /// <summary>
        /// Does not end by itself, so a handle that no longer runs shows that the engine stopped
        /// it.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void A_frame_calls_the_callbacks_in_order()
    {
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var engine = new Engine();
            var a = engine.ActiveScene.CreateObject("A").AddComponent<Recorder>();
            a.Label = "A";
            // The frame is as long as one physics step, so exactly one Physics note is due.
            engine.Frame(0.02);
            // Only the part after the dot is compared, because callbacks that run inside
            // AddComponent come before the label is set.
            Assert.Equal(new[] { "Wake", "Enabled", "Start", "Physics", "Frame", "Late", "End" }, journal.Select(j => j.Split('.')[1]));
        }
        finally
        {
            Recorder.Journal = null;
        }
    }

    [Fact]
    public void No_physics_step_runs_while_the_time_scale_is_zero()
    {
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var engine = new Engine();
            engine.ActiveScene.CreateObject("A").AddComponent<Recorder>();
            engine.Clock.TimeScale = 0f;
            engine.Run(60);
            Assert.DoesNotContain(journal, j => j.EndsWith("Physics"));
            // Frames go on while time stands still; just the physics steps stop.
            Assert.Equal(60, journal.Count(j => j.EndsWith("Frame")));

            engine.Clock.TimeScale = 1f;
            journal.Clear();
            engine.Run(60);
            // 60 frames of 1/60 s make one second, which holds 50 steps of 0.02 s. A higher count
            // would mean that the frozen second had been saved up and caught up later.
            Assert.Equal(50, journal.Count(j => j.EndsWith("Physics")));
        }
        finally
        {
            Recorder.Journal = null;
        }
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var engine = new Engine();
            var obj = engine.ActiveScene.CreateObject("A");
            // Has to come before AddComponent, or the component would wake at once on an active
            // object.
            obj.SetActive(false);
            obj.AddComponent<Recorder>().Label = "A";
            engine.Run(2);
            Assert.Empty(journal);

            obj.SetActive(true);
            engine.Run(1);
            // Takes the first three notes, since those of the running frame follow them.
            Assert.Equal(new[] { "A.Wake", "A.Enabled", "A.Start" }, journal.Take(3));
        }
        finally
        {
            Recorder.Journal = null;
        }
    }

    [Fact]
    public void A_disabled_component_wakes_but_does_not_start_until_enabled()
    {
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var engine = new Engine();
            // The template is made outside any scene, so it does not wake itself and the journal
            // holds the copy's notes alone.
            var template = new SceneObject("T");
            template.AddComponent<Recorder>().Enabled = false;
            var copy = engine.Instantiate(template, null, null, null);
            engine.Run(2);
            // Waking depends on the object being active, not on the component being enabled, so
            // Wake comes without Enabled or Start.
            Assert.Equal(new[] { ".Wake" }, journal);

            copy.GetComponent<Recorder>()!.Enabled = true;
            engine.Run(1);
            Assert.Equal(new[] { ".Wake", ".Enabled", ".Start" }, journal.Take(3));
        }
        finally
        {
            Recorder.Journal = null;
        }
    }

    [Fact]
    public void Destroying_an_object_takes_effect_at_the_end_of_the_frame()
    {
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var engine = new Engine();
            var obj = engine.ActiveScene.CreateObject("A");
            obj.AddComponent<Recorder>().Label = "A";
            engine.Run(1);
            journal.Clear();

            engine.Destroy(obj);
            // Destroy only marks the object; it can still be found, and still gets its callbacks,
            // until the frame ends.
            Assert.NotNull(engine.Find("A"));
            engine.Run(1);
            // The first frame's 0.0167 s is too short for a physics step, but with this one the
            // total is 0.0333 s, so one step falls here and is noted first. The filter keeps a
            // Physics note only if the journal begins with it.
            Assert.Equal(new[] { "A.Physics", "A.Frame", "A.Late", "A.End", "A.Disabled", "A.Destroyed" }, journal.Where(j => !j.EndsWith("Physics") || journal.IndexOf(j) == 0));
            Assert.Null(engine.Find("A"));
            Assert.True(obj.IsDestroyed);
        }
        finally
        {
            Recorder.Journal = null;
        }
    }

    [Fact]
    public void A_scene_load_ends_the_old_scenes_objects_and_sequences_and_keeps_the_survivors()
    {
        // Build indices follow the order of the Add calls: first is 0 and second is 1.
        var scenes = new CodeScenes()
            .Add("first", s => s.CreateObject("Old").AddComponent<Ticker>())
            .Add("second", s => s.CreateObject("New").AddComponent<Ticker>());
        var engine = new Engine(new EngineOptions { Scenes = scenes });
        engine.LoadImmediately(0);
        var old = engine.Find("Old")!.GetComponent<Ticker>()!;
        var oldSequence = old.StartSequence("Forever");
        var survivor = engine.ActiveScene.CreateObject("Survivor").AddComponent<Ticker>();
        // Moves the object out of the active scene's fate before the load; its running sequence
        // has to come along.
        engine.KeepAcrossLoads(survivor.SceneObject);
        var survivorSequence = survivor.StartSequence("Forever");
        engine.Run(1);

        // LoadScene queues the load for the next frame, so the old object is still there right
        // after the call. LoadImmediately above does its work within the call.
        engine.LoadScene(1);
        Assert.NotNull(engine.Find("Old"));
        engine.Run(1);

        Assert.Null(engine.Find("Old"));
        Assert.True(old.IsDestroyed);
        Assert.False(oldSequence.IsRunning);
        Assert.NotNull(engine.Find("New"));
        Assert.Same(survivor.SceneObject, engine.Find("Survivor"));
        Assert.True(survivorSequence.IsRunning);
        Assert.Equal(1, engine.ActiveScene.BuildIndex);

        var framesBefore = survivor.Frames;
        engine.Run(1);
        // Exactly one more frame: a survivor registered twice by the load would count two, and a
        // lost one none.
        Assert.Equal(framesBefore + 1, survivor.Frames);
    }

    [Fact]
    public void A_survivor_that_has_not_started_when_a_scene_loads_still_starts_after_it()
    {
        var scenes = new CodeScenes().Add("first", _ => { }).Add("second", _ => { });
        var engine = new Engine(new EngineOptions { Scenes = scenes });
        var early = engine.PersistentScene.CreateObject("Early").AddComponent<Ticker>();
        engine.LoadImmediately(0);
        engine.Run(1);
        // Late gets no frame between its creation and the load, so its start is still pending when
        // the scenes change.
        var late = engine.ActiveScene.CreateObject("Late").AddComponent<Ticker>();
        engine.KeepAcrossLoads(late.SceneObject);
        engine.LoadImmediately(1);
        engine.Run(2);

        // Early gets one frame before the second load and two after it, which makes 3; Late gets
        // just the last two.
        Assert.Equal(3, early.Frames);
        Assert.Equal(2, late.Frames);
    }

    [Fact]
    public void Loading_a_build_index_outside_the_list_is_refused_and_logged()
    {
        var engine = new Engine(new EngineOptions { Scenes = new CodeScenes().Add("only", _ => { }) });
        engine.LoadImmediately(0);
        engine.LoadScene(9);
        engine.Run(1);
        // A refused load leaves the current scene in place, and the error names the index that was
        // asked for.
        Assert.Equal(0, engine.ActiveScene.BuildIndex);
        Assert.Contains(engine.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("9"));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_the_object_path_and_others_still_run()
    {
        var engine = new Engine();
        var parent = engine.ActiveScene.CreateObject("Parent");
        engine.ActiveScene.CreateObject("Child", parent.Transform).AddComponent<Thrower>();
        // Created after the thrower in the same scene, so it goes without its frames if an
        // exception ends the round of callbacks.
        var ticker = engine.ActiveScene.CreateObject("Other").AddComponent<Ticker>();
        engine.Run(2);
        // One exception for each of the two frames: a behaviour that throws is not switched off.
        Assert.Equal(2, engine.Log.ExceptionCount);
        Assert.Contains(engine.Log.Snapshot(), l => l.Text.Contains("Parent/Child"));
        Assert.Equal(2, ticker.Frames);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken");
    }

    /// <summary>Leaves an effect behind when it goes, as a wreck or a death puff would.</summary>
    private sealed class LeavesEffect : Behaviour
    {
        public SceneObject? Effect;
        /// <summary>
        /// Runs while the scene is being taken down, so the new object arrives in a scene that is
        /// already ending.
        /// </summary>
        protected internal override void OnDestroyed() => Engine!.Instantiate(Effect!, null, null, null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_made_while_a_scene_ends_ends_with_it(bool byShutdown)
    {
        var journal = Recorder.Journal = new List<string>();
        try
        {
            // The template belongs to no scene and stays asleep, so the Effect notes come from the
            // copy.
            var effect = new SceneObject("Effect");
            effect.AddComponent<Recorder>().Label = "Effect";
            var scenes = new CodeScenes()
                .Add("street", s => s.CreateObject("Car").AddComponent<LeavesEffect>().Effect = effect)
                .Add("menu", _ => { });
            var engine = new Engine(new EngineOptions { Scenes = scenes });
            engine.LoadImmediately(0);
            engine.Run(1);

            if (byShutdown) engine.Shutdown();
            else engine.LoadImmediately(1);
            // Further frames in the new scene would bring out a leftover effect through extra
            // notes such as Start or Frame.
            if (!byShutdown) engine.Run(2);

            // The effect wakes and is ended again before it gets a frame, so there is no Start,
            // yet Disabled and Destroyed still pair up with Enabled and Wake.
            Assert.Equal(new[] { "Effect.Wake", "Effect.Enabled", "Effect.Disabled", "Effect.Destroyed" }, journal.Where(j => j.StartsWith("Effect.")));
            Assert.Equal(0, engine.LiveBehaviourCount);
            Assert.Null(engine.Find("Effect"));
        }
        finally
        {
            Recorder.Journal = null;
        }
    }

    [Fact]
    public void A_timed_destroy_of_a_survivor_still_happens_after_a_scene_load()
    {
        var engine = new Engine(new EngineOptions { Scenes = new CodeScenes().Add("first", _ => { }).Add("second", _ => { }) });
        engine.LoadImmediately(0);
        var survivor = engine.ActiveScene.CreateObject("Survivor");
        engine.KeepAcrossLoads(survivor);

        engine.Destroy(survivor, 0.5f);
        engine.LoadScene(1);
        // 30 frames of 1/60 s are just the 0.5 s delay, and the scene load falls within them. The
        // countdown must therefore go on through the load without losing time.
        engine.Run(30);

        Assert.True(survivor.IsDestroyed);
    }
}
