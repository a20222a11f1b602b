/*
 * Runs a small state machine with two layers on a character and checks triggers, conditions,
 * cross-fades, layer weights, speed, root motion and copying. The constructor writes three clips
 * and the machine, then puts the controller under test on a character; tests call that controller
 * and let the fixture run frames in between. The clips turn only the Arm joint, so its pitch tells
 * what is playing: 0 at rest, -90 when raised, and a value in between during a blend.
 */
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Animation;

public sealed class AnimationControllerTests : IDisposable
{
    /// <summary>
    /// Base is layer 0 and Gesture layer 1. Guard has no transition in or out, so nothing but a
    /// direct call enters or leaves it, which keeps the cross-fade tests undisturbed. Weapon starts
    /// at 2, so setting Armed alone is enough to reach Aim. Blank has no clip, so at first the
    /// Gesture layer adds nothing to the pose.
    /// </summary>
    private const string Machine = """
        parameters:
          Go: trigger
          Armed: bool
          Forward: float
          Weapon: { type: int, default: 2 }
        layers:
          - name: Base
            default: Idle
            states:
              - { name: Idle, clip: rest.yaml }
              - { name: Attack, clip: swing_arm.yaml }
              - { name: Aim, clip: raise_arm.yaml }
              - { name: Guard, clip: raise_arm.yaml }
            transitions:
              - { from: Idle, to: Attack, duration: 0, when: Go }
              - { from: Attack, to: Idle, duration: 0, exitTime: 1 }
              - { from: Idle, to: Aim, duration: 0.2, when: [Armed, Weapon == 2] }
              - { from: Aim, to: Idle, duration: 0.2, when: "!Armed" }
          - name: Gesture
            default: Blank
            states:
              - { name: Blank }
              - { name: Wave, clip: raise_arm.yaml }
        """;

    private readonly AnimationFixture fixture = new();
    private readonly AnimationController controller;

    public AnimationControllerTests()
    {
        // The rest and raise clips have a single key, so the arm keeps one angle for as long as
        // they play. The swing lasts half a second and does not loop, so it reaches the exit time
        // of 1 that leads from Attack back to Idle.
        fixture.Write("rest.yaml", "length: 1\nloop: true\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n");
        fixture.Write("raise_arm.yaml", "length: 1\nloop: true\nkeys:\n  - { time: 0, joints: { Arm: [-90, 0, 0] } }\n");
        fixture.Write("swing_arm.yaml", "length: 0.5\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n  - { time: 0.5, joints: { Arm: [-60, 0, 0] } }\n");
        controller = fixture.Character(fixture.Write("machine.yaml", Machine));
    }

    public void Dispose() => fixture.Dispose();

    private Transform Arm => controller.SceneObject.FindChild("Arm")!.Transform;

    [Fact]
    public void A_trigger_starts_its_transition_and_is_used_up_by_it()
    {
        fixture.Run(2);
        Assert.True(controller.GetCurrentState().IsName("Idle"));

        controller.SetTrigger("Go");
        Assert.True(controller.GetBool("Go"));
        // The transition has a duration of 0, so one frame is enough to make Attack the current
        // state.
        fixture.Run(1);

        Assert.Equal("Attack", controller.GetCurrentState().Name);
        Assert.False(controller.GetBool("Go"));

        // The swing has no loop: at its end the exit-time transition brings the layer back.
        fixture.RunSeconds(0.6);
        Assert.Equal("Idle", controller.GetCurrentState().Name);
    }

    [Fact]
    public void A_trigger_no_transition_can_take_stays_raised_until_one_can()
    {
        // Armed is off, so Aim can start its own 0.2 s fade to Idle. The state faded from stays
        // current until the fade is done, so Aim is still the expected name after ten frames. No
        // transition out of Aim asks for Go.
        controller.Play("Aim");
        controller.SetTrigger("Go");
        fixture.Run(10);
        Assert.Equal("Aim", controller.GetCurrentState().Name);
        Assert.True(controller.GetBool("Go"));

        // Idle is the state whose transition waits for Go, so the trigger raised earlier is taken
        // in the very next frame.
        controller.Play("Idle");
        fixture.Run(1);
        Assert.Equal("Attack", controller.GetCurrentState().Name);
        Assert.False(controller.GetBool("Go"));
    }

    [Fact]
    public void A_bool_holds_a_state_while_it_is_set_and_releases_it_when_cleared()
    {
        controller.SetBool("Armed", true);
        // Outlasts the 0.2 s fade, so both the state and the arm have settled.
        fixture.RunSeconds(0.5);
        Assert.Equal("Aim", controller.GetCurrentState().Name);
        Assert.Equal(-90f, AnimationFixture.Pitch(Arm), 1);

        // Runs a full clip length further: the bool holds the state, not the clip.
        fixture.RunSeconds(1);
        Assert.Equal("Aim", controller.GetCurrentState().Name);

        controller.SetBool("Armed", false);
        fixture.RunSeconds(0.5);
        Assert.Equal("Idle", controller.GetCurrentState().Name);
        Assert.Equal(0f, AnimationFixture.Pitch(Arm), 1);
    }

    [Theory]
    [InlineData(2, "Aim")]
    [InlineData(1, "Idle")]
    public void Every_condition_of_a_transition_must_hold(int weapon, string expected)
    {
        // Reads the default given in the machine, before anything has set it.
        Assert.Equal(2, controller.GetInteger("Weapon"));
        controller.SetInteger("Weapon", weapon);
        controller.SetBool("Armed", true);
        fixture.RunSeconds(0.5);
        // With Weapon at 1, Armed is on but the second condition fails, so the layer stays in
        // Idle.
        Assert.Equal(expected, controller.GetCurrentState().Name);
    }

    [Fact]
    public void During_a_cross_fade_the_current_state_stays_the_source_and_the_target_is_the_next_state()
    {
        fixture.Run(1);
        controller.CrossFade("Guard", 0.5f);

        // The target is known at once; the state faded from stays current until the blend completes.
        Assert.True(controller.IsInTransition());
        Assert.Equal("Idle", controller.GetCurrentState().Name);
        Assert.Equal("Guard", controller.GetNextState().Name);

        fixture.RunSeconds(0.25);
        Assert.Equal("Idle", controller.GetCurrentState().Name);
        Assert.Equal("Guard", controller.GetNextState().Name);
        // Halfway through the blend from 0 to -90 the arm is near -45; the range leaves room for
        // the length of a frame.
        Assert.InRange(AnimationFixture.Pitch(Arm), -50f, -40f);

        // Brings the total to 0.52 s, just past the 0.5 s blend.
        fixture.RunSeconds(0.27);
        Assert.False(controller.IsInTransition());
        Assert.Equal("Guard", controller.GetCurrentState().Name);
        Assert.Equal("", controller.GetNextState().Name);
        Assert.Equal(-90f, AnimationFixture.Pitch(Arm), 1);
    }

    [Fact]
    public void Cross_fading_to_the_same_state_every_step_does_not_hold_the_blend_back()
    {
        fixture.Run(1);
        // The steps together just outlast the 0.5 s blend. If each call began the blend anew,
        // Guard would never become the current state.
        for (var i = 0; i < 33; i++)
        {
            controller.CrossFade("Guard", 0.5f);
            fixture.Run(1);
        }
        Assert.Equal("Guard", controller.GetCurrentState().Name);

        // Nor does it restart the state once it is there.
        var time = controller.GetCurrentState().NormalisedTime;
        controller.CrossFade("Guard", 0.5f);
        Assert.False(controller.IsInTransition());
        Assert.Equal(time, controller.GetCurrentState().NormalisedTime);
    }

    [Fact]
    public void An_interrupted_cross_fade_blends_on_from_where_it_was_without_a_jump()
    {
        fixture.Run(1);
        controller.CrossFade("Guard", 0.5f);
        fixture.RunSeconds(0.25);
        var before = AnimationFixture.Pitch(Arm);

        controller.CrossFade("Idle", 0.5f);
        fixture.Run(1);
        var after = AnimationFixture.Pitch(Arm);

        // The state that was being faded to becomes the source of the new fade, although its own
        // blend had not finished.
        Assert.Equal("Guard", controller.GetCurrentState().Name);
        Assert.Equal("Idle", controller.GetNextState().Name);
        // The arm was at about -45, so snapping to the full Guard or Idle pose would move it some
        // 45 degrees. Five degrees allow for one frame of blending.
        Assert.InRange(MathF.Abs(after - before), 0f, 5f);

        fixture.RunSeconds(0.55);
        Assert.Equal("Idle", controller.GetCurrentState().Name);
        Assert.Equal(0f, AnimationFixture.Pitch(Arm), 1);
    }

    [Fact]
    public void Play_switches_a_layer_at_once_at_the_given_point_and_leaves_the_other_layers()
    {
        fixture.Run(3);
        controller.Play("Wave", 1, 0.5f);

        var gesture = controller.GetCurrentState(1);
        // Read before any frame has run, so Play must take effect within the call itself.
        Assert.Equal(("Wave", 0.5f, 1), (gesture.Name, gesture.NormalisedTime, gesture.Layer));
        Assert.Equal("Idle", controller.GetCurrentState(0).Name);

        fixture.Run(1);
        // Base still plays Idle with the arm at 0; the Gesture layer at full weight overrides it.
        Assert.Equal(-90f, AnimationFixture.Pitch(Arm), 1);

        // A layer of -1 searches for the one that has the state, here Gesture. Wave is already
        // playing, and Play starts it again from 0, whereas CrossFade leaves a state that is
        // already current alone.
        controller.Play("Wave", layer: -1);
        Assert.Equal(0f, controller.GetCurrentState(1).NormalisedTime);
        Assert.Equal(1, controller.GetLayerIndex("Gesture"));
    }

    [Fact]
    public void A_layer_at_weight_zero_leaves_the_pose_to_the_layers_below()
    {
        controller.Play("Wave", 1);
        controller.SetLayerWeight(1, 0f);
        fixture.Run(2);
        Assert.Equal(0f, AnimationFixture.Pitch(Arm), 1);

        controller.SetLayerWeight(1, 0.5f);
        fixture.Run(1);
        // Half the weight gives half the way from the 0 of Base to the -90 of Gesture.
        Assert.Equal(-45f, AnimationFixture.Pitch(Arm), 1);
    }

    [Fact]
    public void Normalised_time_counts_passes_of_a_looping_clip()
    {
        controller.Play("Aim");
        fixture.RunSeconds(2.5);
        // The count is not wrapped at 1: after 2.5 s of a one-second clip it is 2.5, two full
        // passes and half of a third.
        Assert.Equal(2.5f, controller.GetCurrentState().NormalisedTime, 2);
        Assert.Equal(1f, controller.GetCurrentState().Length);
    }

    /// <summary>
    /// Half a second times the speed, over a clip length of one second: 0.5 * 2 = 1 and 0.5 * 0.5 =
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void Speed_scales_playback_and_zero_pauses_it(float speed, float expectedAfterHalfASecond)
    {
        controller.Play("Aim");
        controller.Speed = speed;
        fixture.RunSeconds(0.5);
        Assert.Equal(expectedAfterHalfASecond, controller.GetCurrentState().NormalisedTime, 2);
    }

    [Fact]
    public void A_paused_controller_takes_no_transition_until_it_runs_again()
    {
        controller.Speed = 0f;
        controller.SetTrigger("Go");
        // The trigger must neither act nor get lost during the paused frames, as the first running
        // frame takes it.
        fixture.Run(30);
        Assert.Equal("Idle", controller.GetCurrentState().Name);

        controller.Speed = 1f;
        fixture.Run(1);
        Assert.Equal("Attack", controller.GetCurrentState().Name);
    }

    /// <summary>
    /// Pairs a text that the warning must contain with the call that causes it. Besides unknown
    /// states, parameters and layers, a known parameter used as the wrong type counts as well.
    /// </summary>
    public static TheoryData<string, Action<AnimationController>> UnknownNames => new()
    {
        { "'Nope'", c => c.Play("Nope") },
        { "'Nope'", c => c.Play("Nope", 1) },
        { "'Nope'", c => c.CrossFade("Nope", 0.2f) },
        { "'Nope'", c => c.SetFloat("Nope", 1f) },
        { "'Nope'", c => c.SetTrigger("Nope") },
        { "'Nope'", c => c.GetBool("Nope") },
        { "layer 7", c => c.GetCurrentState(7) },
        { "layer 7", c => c.Play("Idle", 7) },
        { "is a bool, not a float", c => c.SetFloat("Armed", 1f) },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void An_unknown_name_warns_once_and_changes_nothing(string warning, Action<AnimationController> call)
    {
        fixture.Run(1);
        // The same call is made twice, yet one warning is expected: a script that repeats a
        // mistake each frame must not flood the log.
        call(controller);
        call(controller);
        fixture.Run(2);

        Assert.Single(fixture.Lines(LogLevel.Warning), l => l.Contains(warning));
        // Both layers must still be in their default states.
        Assert.Equal("Idle", controller.GetCurrentState().Name);
        Assert.Equal("Blank", controller.GetCurrentState(1).Name);
    }

    [Fact]
    public void Root_motion_moves_the_object_only_while_it_is_on()
    {
        // The clip's motion is 2 units along the character's own forward axis, Z, for each pass of
        // one second.
        fixture.Write("stride.yaml", "length: 1\nloop: true\nmotion: [0, 0, 2]\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n");
        var walker = fixture.Character(fixture.Write("strider.yaml", """
            layers:
              - name: Base
                states:
                  - { name: Stride, clip: stride.yaml }
            """), "Walker");
        // Turned 90 degrees about the vertical axis, forward points along world X. One second of
        // root motion must therefore end at X = 2 and Z = 0.
        walker.Transform.Rotation = Maths.Euler(0f, 90f, 0f);

        fixture.RunSeconds(1);
        Assert.Equal(System.Numerics.Vector3.Zero, walker.Transform.Position);

        walker.ApplyRootMotion = true;
        fixture.RunSeconds(1);
        Assert.Equal(2f, walker.Transform.Position.X, 2);
        Assert.Equal(0f, walker.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_copied_character_plays_on_its_own_joints()
    {
        controller.Play("Guard");
        fixture.Run(2);
        // Copied while the original is in Guard with its arm raised. If the copy still drove the
        // original's joints, playing Idle on it would lower that arm too.
        var copy = SceneObject.Instantiate(controller.SceneObject).GetComponent<AnimationController>()!;
        copy.Play("Idle");
        fixture.Run(2);

        Assert.Equal(-90f, AnimationFixture.Pitch(Arm), 1);
        Assert.Equal(0f, AnimationFixture.Pitch(copy.SceneObject.FindChild("Arm")!.Transform), 1);
        Assert.Equal("Guard", controller.GetCurrentState().Name);
    }
}
