/*
 * Checks a state that mixes several clips by two float parameters: which pose comes out, and how
 * fast its clock runs. xUnit builds a new instance for each test case, so the constructor writes
 * the clips and the controller through a new fixture, and Dispose fails the case if a callback
 * threw. Each test sets parameters first, then steps frames, and only then reads the arm or the
 * current state.
 */
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Animation;

/// <summary>Blend states: clips placed by float parameters, mixed by where the parameters stand, kept in step.</summary>
public sealed class BlendStateTests : IDisposable
{
    /// <summary>
    /// Points are written as [Side, Speed], so forward.yaml sits at Speed 1 with Side 0. The fast
    /// clip also carries its own playback speed of 2, which the clock test relies on.
    /// </summary>
    private const string Machine = """
        parameters:
          Speed: float
          Side: float
        layers:
          - name: Base
            default: Move
            states:
              - name: Move
                blend:
                  x: Side
                  y: Speed
                  clips:
                    - { clip: still.yaml, at: [0, 0] }
                    - { clip: forward.yaml, at: [0, 1] }
                    - { clip: fast.yaml, at: [0, 2], speed: 2 }
                    - { clip: side.yaml, at: [1, 0] }
        """;

    private readonly AnimationFixture fixture = new();
    private readonly AnimationController controller;

    public BlendStateTests()
    {
        // Each clip holds the arm at one angle for its whole length; the lengths differ.
        fixture.Write("still.yaml", "length: 2\nloop: true\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n");
        fixture.Write("forward.yaml", "length: 1\nloop: true\nkeys:\n  - { time: 0, joints: { Arm: [-40, 0, 0] } }\n");
        fixture.Write("fast.yaml", "length: 1\nloop: true\nkeys:\n  - { time: 0, joints: { Arm: [-80, 0, 0] } }\n");
        fixture.Write("side.yaml", "length: 1\nloop: true\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n");
        controller = fixture.Character(fixture.Write("blend.yaml", Machine));
    }

    public void Dispose() => fixture.Dispose();

    private Transform Arm => controller.SceneObject.FindChild("Arm")!.Transform;

    /// <summary>
    /// Between two points the angles mix by distance: Speed 1.5 is halfway from -40 to -80 and
    /// gives -60. Beyond the last point the pose stays on that clip, so Speed 3 still gives -80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, -40f)]
    [InlineData(0.5f, 0f, -20f)]
    [InlineData(1.5f, 0f, -60f)]
    [InlineData(2f, 0f, -80f)]
    [InlineData(3f, 0f, -80f)]
    [InlineData(0f, 1f, 0f)]
    public void The_pose_is_the_clip_at_the_point_or_a_mix_of_its_neighbours(float speed, float side, float angle)
    {
        controller.SetFloat("Speed", speed);
        controller.SetFloat("Side", side);

        fixture.Run(2);

        Assert.Equal(angle, AnimationFixture.Pitch(Arm), 1);
        Assert.Equal("Move", controller.GetCurrentState().Name);
    }

    /// <summary>
    /// Passes per second are the clip's speed divided by its length: 1/2 for still.yaml, 1/1 for
    /// forward.yaml and 2/1 for fast.yaml.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5)]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 2.0)]
    public void Its_clock_runs_at_the_pace_of_the_clip_it_shows(float speed, double passesPerSecond)
    {
        controller.SetFloat("Speed", speed);

        fixture.RunSeconds(1);

        Assert.Equal(passesPerSecond, controller.GetCurrentState().NormalisedTime, 1);
    }
}
