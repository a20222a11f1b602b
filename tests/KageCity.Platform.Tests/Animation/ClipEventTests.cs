/*
 * Checks when clip events reach the methods of a behaviour on the animated object, and what
 * happens when playback is held, nobody listens or the listener throws. The constructor builds one
 * character that starts in the looping Jab clip and can be sent to the one-shot Fall clip by a
 * trigger. An EventCounter on the same object records each call with its game time, and the tests
 * step the engine and then read that record.
 */
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Animation;

public sealed class ClipEventTests : IDisposable
{
    private readonly AnimationFixture fixture = new();
    private readonly AnimationController controller;
    private readonly EventCounter counter;

    public ClipEventTests()
    {
        // Strike and Step fall a quarter and three quarters of the way through each one-second
        // pass, so a test can stop between them by choosing how long it runs.
        fixture.Write("jab.yaml", """
            length: 1
            loop: true
            keys:
              - { time: 0, joints: { Arm: [0, 0, 0] } }
              - { time: 0.5, joints: { Arm: [-90, 0, 0] } }
            events:
              - { time: 0.25, call: Strike }
              - { time: 0.75, call: Step, arg: 2 }
            """);
        // There is no loop flag here, so the clip holds at its end after 0.5 seconds, with its
        // event already behind it at 0.4.
        fixture.Write("fall.yaml", """
            length: 0.5
            keys:
              - { time: 0, joints: { Arm: [0, 0, 0] } }
            events:
              - { time: 0.4, call: Strike }
            """);
        controller = fixture.Character(fixture.Write("boxer.yaml", """
            parameters:
              Down: trigger
            layers:
              - name: Base
                default: Jab
                states:
                  - { name: Jab, clip: jab.yaml }
                  - { name: Fall, clip: fall.yaml }
                transitions:
                  - { from: Jab, to: Fall, duration: 0, when: Down }
            """));
        counter = controller.SceneObject.AddComponent<EventCounter>();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_looping_clip_calls_its_event_once_per_pass_at_its_time()
    {
        // The run takes in three full passes and stops before a fourth Strike: the calls are due
        // at 0.25, 1.25 and 2.25, and the next only at 3.25.
        fixture.RunSeconds(3.1);

        var strikes = counter.Calls.Where(c => c.Name == "Strike").Select(c => c.Time).ToArray();
        Assert.Equal(3, strikes.Length);
        // An event fires on the first frame that reaches its time, so it may come up to one frame
        // late but not early. The extra 1e-4 absorbs float rounding.
        for (var pass = 0; pass < 3; pass++) Assert.InRange(strikes[pass], pass + 0.25f - 1e-4f, pass + 0.25f + 1 / 60f + 1e-4f);

        // The constant argument reaches a method that takes one.
        Assert.Equal(3, counter.Count("Step"));
        Assert.All(counter.Calls.Where(c => c.Name == "Step"), c => Assert.Equal(2, c.Argument));
    }

    [Fact]
    public void A_clip_that_does_not_loop_calls_its_event_once_however_long_it_holds()
    {
        // The trigger is set before any frame runs and the transition has no duration, so Jab
        // never reaches its own Strike at 0.25 and the single call counted comes from Fall.
        controller.SetTrigger("Down");
        fixture.RunSeconds(3);
        Assert.Equal(1, counter.Count("Strike"));
    }

    /// <summary>
    /// Each row gives a label for failure messages, a way to hold playback and the matching way to
    /// release it. The time scale is set on GameTime itself, so that row ignores the controller,
    /// and its release puts the scale back to 1.
    /// </summary>
    public static TheoryData<string, Action<AnimationController>, Action<AnimationController>> Pauses => new()
    {
        { "time scale 0", _ => GameTime.TimeScale = 0f, _ => GameTime.TimeScale = 1f },
        { "speed 0", c => c.Speed = 0f, c => c.Speed = 1f },
        { "controller off", c => c.Enabled = false, c => c.Enabled = true },
        { "object off", c => c.SceneObject.SetActive(false), c => c.SceneObject.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void No_event_fires_and_no_time_passes_while_the_animation_is_held(string how, Action<AnimationController> hold, Action<AnimationController> release)
    {
        // This stops just short of the Strike at 0.25. If the held two seconds leaked into the
        // clip, events would fire; after release, 0.1 seconds takes it from 0.2 to 0.3 and past
        // exactly one Strike.
        fixture.RunSeconds(0.2);
        var before = controller.GetCurrentState().NormalisedTime;

        hold(controller);
        fixture.RunSeconds(2);
        Assert.True(counter.Calls.Count == 0, $"{how}: {counter.Calls.Count} events fired while held");
        Assert.Equal(before, controller.GetCurrentState().NormalisedTime);

        // Released, the clip goes on from where it stood and the event comes at its time.
        release(controller);
        fixture.RunSeconds(0.1);
        Assert.Equal(1, counter.Count("Strike"));
    }

    [Fact]
    public void An_event_nobody_takes_warns_once()
    {
        // With the counter gone, Strike comes due three times in 2.5 seconds without a receiver,
        // yet only one warning may name it.
        SceneObject.Destroy(counter);
        fixture.RunSeconds(2.5);
        Assert.Single(fixture.Lines(LogLevel.Warning), l => l.Contains("public method Strike"));
    }

    private sealed class Faulty : Behaviour
    {
        public int Calls;

        public void Strike()
        {
            // Counted before the throw, so the tally shows that the event is delivered again on
            // the next pass even though the first call failed.
            Calls++;
            throw new InvalidOperationException("broken receiver");
        }
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_other_characters_still_animate()
    {
        var other = fixture.Character(controller.Controller, "Other");
        var faulty = other.SceneObject.AddComponent<Faulty>();
        fixture.RunSeconds(1.5);

        Assert.Equal(2, faulty.Calls);
        Assert.Equal(2, counter.Count("Strike"));
        Assert.Contains(fixture.Engine.Log.Snapshot(), l => l.Level == LogLevel.Exception && l.Text.Contains("broken receiver"));
        // The fixture's Dispose throws if the log still holds an exception entry, so the expected
        // ones are cleared once they have been checked.
        fixture.Engine.Log.Clear();
    }
}
