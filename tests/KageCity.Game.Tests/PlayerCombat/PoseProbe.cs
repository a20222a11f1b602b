/*
 * Prints where the player's hands, right elbow and head are at five points of chosen animator
 * states. It asserts nothing and returns at once unless POSE_PROBE holds state names separated by
 * commas.
 */
using Xunit.Abstractions;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class PoseProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        if (Environment.GetEnvironmentVariable("POSE_PROBE") is not { } states) return;
        using var scene = new CombatFixture();
        var arm = "Player/Hips/Spine/Chest/{0}UpperArm/{0}LowerArm/{0}Hand";
        foreach (var state in states.Split(','))
        {
            // The bound just over 1 keeps the last sample: 0, 0.25, 0.5, 0.75, 1.
            for (var t = 0f; t <= 1.001f; t += 0.25f)
            {
                scene.Animator.Play(state, 0, t);
                // Almost stopped, so the frame applies the pose without moving the clip on
                // noticeably.
                scene.Animator.Speed = 0.0001f;
                scene.Frames(1);
                var rh = scene.Object(string.Format(arm, "Right")).Transform.Position;
                var lh = scene.Object(string.Format(arm, "Left")).Transform.Position;
                var re = scene.Object("Player/Hips/Spine/Chest/RightUpperArm/RightLowerArm").Transform.Position;
                var head = scene.Object("Player/Hips/Spine/Chest/Head").Transform.Position;
                output.WriteLine($"{state} {t:0.00} rh {rh.X:0.00} {rh.Y:0.00} {rh.Z:0.00} | lh {lh.X:0.00} {lh.Y:0.00} {lh.Z:0.00} | relbow {re.X:0.00} {re.Y:0.00} {re.Z:0.00} | head {head.X:0.00} {head.Y:0.00} {head.Z:0.00}");
            }
        }
    }
}
