/*
 * Checks sequences, which are iterators resumed by the engine as their waits end, and the delayed
 * calls that run beside them. Build makes a fresh engine with one Waiter, whose iterators write
 * their progress to Steps, and the tests compare that list after an exact number of frames. Each
 * frame lasts a sixtieth of a second, so a duration in seconds turns into a frame count. A
 * sequence runs to its first wait inside StartSequence, so Steps may hold an entry before any
 * frame has run.
 */
using System.Collections;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

public sealed class SequenceTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();
        public long EndedOnFrame = -1;

        public IEnumerator WaitGame(float seconds)
        {
            Steps.Add("begin");
            yield return Wait.Seconds(seconds);
            Steps.Add("end");
            EndedOnFrame = GameTime.FrameCount;
        }

        public IEnumerator WaitReal()
        {
            yield return Wait.RealSeconds(1f);
            Steps.Add("real");
        }

        public IEnumerator EveryFrame()
        {
            // Has no end of its own, so it has to be stopped from outside. While it runs, the
            // number of ticks is one for the start plus one for each frame.
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }

        public void Ping() => Steps.Add("ping");
    }

    private static (Engine Engine, Waiter Waiter) Build()
    {
        var engine = new Engine();
        var waiter = engine.ActiveScene.CreateObject("Waiter").AddComponent<Waiter>();
        return (engine, waiter);
    }

    [Fact]
    public void A_game_time_wait_of_two_and_a_half_seconds_ends_on_the_150th_frame()
    {
        var (engine, waiter) = Build();
        engine.Run(1);
        var startFrame = engine.Clock.FrameCount;
        waiter.StartSequence("WaitGame", 2.5f);

        // 2.5 seconds at 60 frames a second make 150 frames. Stopping at 149 shows that the wait
        // does not end early, and the next frame that it does not end late.
        engine.Run(149);
        Assert.Equal(new[] { "begin" }, waiter.Steps);
        engine.Run(1);
        Assert.Equal(new[] { "begin", "end" }, waiter.Steps);
        Assert.Equal(startFrame + 150, waiter.EndedOnFrame);
    }

    [Fact]
    public void A_game_time_wait_stands_still_while_the_time_scale_is_zero()
    {
        var (engine, waiter) = Build();
        waiter.StartSequence(waiter.WaitGame(1f));
        // These 30 frames use up half of the one-second wait. The 600 frozen frames add nothing,
        // and the last 30 supply the other half, so the time already waited must survive the
        // freeze.
        engine.Run(30);
        engine.Clock.TimeScale = 0f;
        engine.Run(600);
        Assert.DoesNotContain("end", waiter.Steps);

        engine.Clock.TimeScale = 1f;
        engine.Run(30);
        Assert.Contains("end", waiter.Steps);
    }

    [Fact]
    public void A_real_time_wait_runs_while_the_game_is_frozen()
    {
        var (engine, waiter) = Build();
        engine.Clock.TimeScale = 0f;
        waiter.StartSequence(waiter.WaitReal());
        // Real time is the time handed to each frame before scaling, not the machine's clock, so
        // the wait of one second ends on the 60th frame however fast the test runs.
        engine.Run(59);
        Assert.Empty(waiter.Steps);
        engine.Run(1);
        Assert.Equal(new[] { "real" }, waiter.Steps);
    }

    [Fact]
    public void Stopping_by_name_ends_only_the_sequences_started_by_that_name()
    {
        var (engine, waiter) = Build();
        waiter.StartSequence("EveryFrame");
        waiter.StartSequence("WaitGame", 0.5f);
        engine.Run(2);
        waiter.StopSequence("EveryFrame");
        var ticks = waiter.Steps.Count(s => s == "tick");
        // Long enough for the other sequence, which needs 30 frames for its half second, to
        // finish. That shows it outlived the stop by name.
        engine.Run(60);

        Assert.Equal(ticks, waiter.Steps.Count(s => s == "tick"));
        Assert.Contains("end", waiter.Steps);
    }

    [Fact]
    public void A_sequence_ends_with_its_objects_deactivation_but_not_with_its_behaviours_disabling()
    {
        var (engine, waiter) = Build();
        var sequence = waiter.StartSequence("EveryFrame");

        waiter.Enabled = false;
        engine.Run(3);
        Assert.True(sequence.IsRunning);
        // One tick at the start and one in each of the three frames: disabling the behaviour does
        // not hold the sequence back.
        Assert.Equal(4, waiter.Steps.Count);

        waiter.SceneObject.SetActive(false);
        engine.Run(3);
        Assert.False(sequence.IsRunning);
        Assert.Equal(4, waiter.Steps.Count);

        // Switching the object on again must not revive the ended sequence, so the count stays at
        // 4.
        waiter.SceneObject.SetActive(true);
        engine.Run(3);
        Assert.Equal(4, waiter.Steps.Count);
    }

    [Fact]
    public void A_sequence_ends_when_its_object_is_destroyed()
    {
        var (engine, waiter) = Build();
        var sequence = waiter.StartSequence("EveryFrame");
        engine.Destroy(waiter.SceneObject);
        engine.Run(1);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void A_started_sequence_runs_at_once_to_its_first_wait_and_resumes_on_a_later_frame()
    {
        var (engine, waiter) = Build();
        waiter.StartSequence("EveryFrame");
        Assert.Equal(new[] { "tick" }, waiter.Steps);
        engine.Run(1);
        Assert.Equal(2, waiter.Steps.Count);
    }

    [Fact]
    public void A_sequence_waits_for_a_nested_sequence()
    {
        var (engine, waiter) = Build();
        IEnumerator Outer()
        {
            yield return waiter.StartSequence(waiter.WaitGame(0.5f));
            waiter.Steps.Add("after");
        }
        waiter.StartSequence(Outer());
        // The inner wait of 0.5 seconds takes 30 frames, so at 29 neither sequence has gone on.
        // The two frames that follow leave the outer one a frame to resume after the inner one has
        // ended.
        engine.Run(29);
        Assert.DoesNotContain("after", waiter.Steps);
        engine.Run(2);
        Assert.Equal(new[] { "begin", "end", "after" }, waiter.Steps);
    }

    [Fact]
    public void A_delayed_call_fires_on_a_disabled_behaviour_and_a_cancelled_one_does_not()
    {
        var (engine, waiter) = Build();
        waiter.CallLater("Ping", 1f);
        waiter.Enabled = false;
        engine.Run(59);
        Assert.Empty(waiter.Steps);
        engine.Run(1);
        Assert.Equal(new[] { "ping" }, waiter.Steps);

        waiter.CallLater("Ping", 1f);
        Assert.True(waiter.IsCallPending("Ping"));
        waiter.CancelCall("Ping");
        // Twice the delay, so a call that had survived the cancelling would have added a second
        // entry by now.
        engine.Run(120);
        Assert.Single(waiter.Steps);
    }

    [Fact]
    public void A_delayed_call_waits_in_game_time()
    {
        var (engine, waiter) = Build();
        waiter.CallLater("Ping", 0.5f);
        engine.Clock.TimeScale = 0f;
        engine.Run(120);
        Assert.Empty(waiter.Steps);
        engine.Clock.TimeScale = 1f;
        engine.Run(30);
        Assert.Single(waiter.Steps);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_with_the_object_and_the_frame_goes_on()
    {
        var (engine, waiter) = Build();
        IEnumerator Broken()
        {
            // Yielding first puts the throw inside a frame. Without it the iterator would throw
            // during StartSequence, as a sequence runs at once to its first wait.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        waiter.StartSequence(Broken());
        waiter.StartSequence("EveryFrame");
        engine.Run(3);
        Assert.Equal(1, engine.Log.ExceptionCount);
        Assert.Contains(engine.Log.Snapshot(), l => l.Text.Contains("Waiter") && l.Text.Contains("boom"));
        // One tick at the start and three from the frames, so the frame in which the other
        // sequence threw still resumed this one.
        Assert.Equal(4, waiter.Steps.Count);
    }

    public enum Throws { InCondition, WhenBegun, WhileWaiting }

    /// <summary>
    /// Throws from the one method it is told to. Otherwise KeepWaiting returns true for good, so a
    /// sequence that survived the exception would hang and still count as running.
    /// </summary>
    private sealed class BrokenWait(Throws where) : IWait
    {
        public void Begin(Clock clock)
        {
            if (where == Throws.WhenBegun) throw new InvalidOperationException("boom");
        }

        public bool KeepWaiting(Clock clock) => where == Throws.WhileWaiting ? throw new InvalidOperationException("boom") : true;
    }

    [Theory]
    [InlineData(Throws.InCondition)]
    [InlineData(Throws.WhenBegun)]
    [InlineData(Throws.WhileWaiting)]
    public void A_wait_that_throws_ends_its_sequence_and_the_frame_goes_on(Throws where)
    {
        var (engine, waiter) = Build();
        IEnumerator Broken()
        {
            yield return null;
            // A throwing condition is tested through Wait.Until, so BrokenWait is made just for
            // the other two cases.
            yield return where == Throws.InCondition ? Wait.Until(() => throw new InvalidOperationException("boom")) : new BrokenWait(where);
            waiter.Steps.Add("after");
        }
        var broken = waiter.StartSequence(Broken());
        waiter.StartSequence("EveryFrame");
        var doomed = engine.ActiveScene.CreateObject("Doomed");

        engine.Run(1);
        // Gives the later frames a destruction to carry out. If the exception cut the frame short,
        // the object could be left undestroyed although the sequences looked right.
        engine.Destroy(doomed);
        engine.Run(2);

        Assert.False(broken.IsRunning);
        Assert.Equal(1, engine.Log.ExceptionCount);
        Assert.Contains(engine.Log.Snapshot(), l => l.Text.Contains("Waiter") && l.Text.Contains("boom"));
        // One tick at the start plus three frames, so no frame lost its tick to the broken wait.
        Assert.Equal(4, waiter.Steps.Count(s => s == "tick"));
        Assert.DoesNotContain("after", waiter.Steps);
        Assert.True(doomed.IsDestroyed);
    }
}
