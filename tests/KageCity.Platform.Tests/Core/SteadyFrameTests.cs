using System.Collections;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

/// <summary>The frame is the hot path: once warmed up it must not allocate, whatever the behaviours wait on.</summary>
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
            switch (load)
            {
                case Load.NextFrame: busy.StartSequence(busy.Repeat(null)); break;
                case Load.GameSeconds: busy.StartSequence(busy.Repeat(Wait.Seconds(0.05f))); break;
                case Load.RealSeconds: busy.StartSequence(busy.Repeat(Wait.RealSeconds(0.05f))); break;
                case Load.Condition: busy.StartSequence(busy.Repeat(Wait.Until(() => busy.Count % 3 == 0))); break;
                case Load.PhysicsStep: busy.StartSequence(busy.Repeat(Wait.PhysicsStep)); break;
                case Load.EndOfFrame: busy.StartSequence(busy.Repeat(Wait.EndOfFrame)); break;
                case Load.RepeatingCall: busy.CallRepeating(nameof(Busy.Tick), 0f, 0.01f); break;
            }
        }
        engine.Run(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, engine.Log.ExceptionCount);
    }
}
