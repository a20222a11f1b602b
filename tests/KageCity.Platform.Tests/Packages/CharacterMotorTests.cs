/*
 * Drives the player's capsule with scripted input through scenes made of boxes, and checks where
 * it ends up, whether it is grounded and how long its moves take. Each test builds its own
 * CharacterScene, adds obstacles where it needs them, runs frames with axes or buttons set, and
 * reads the controller and position. Expected positions are worked out from the box faces, the
 * capsule radius of 0.32 and the Skin gap. Disposing the scene throws if a callback threw, so a
 * test also fails on errors it does not look for.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.Tests.Packages;

/// <summary>The capsule on the ground: falls, walls, steps, slopes, low ceilings and the timing that makes it feel right.</summary>
public sealed class CharacterMotorTests
{
    // The capsule keeps this clear of the ground it stands on.
    private const float Skin = 0.02f;

    [Theory]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(5f, 0f, 1f)]
    [InlineData(30f, 0f, 1f)]
    [InlineData(120f, 0f, 1f)]
    [InlineData(30f, 0f, 0.05f)]
    [InlineData(120f, 0f, 0.05f)]
    [InlineData(10f, 1f, 0.05f)]
    [InlineData(60f, 1f, 0.05f)]
    public void A_fall_from_any_height_at_any_speed_lands_on_the_ground_and_never_goes_through(float height, float push, float groundThickness)
    {
        using var scene = new CharacterScene(new Vector3(0f, height, 0f), groundThickness);
        // At this cap one frame of 1/60 s can cover 1.33 m, far more than the 0.05 m ground, so
        // comparing only the positions before and after a frame could miss the ground.
        scene.Controller.MaxFallSpeed = 80f;
        scene.Keys.HoldButton(nameof(InputName.LeftStickClick));
        scene.Keys.SetAxis(InputBindings.Horizontal, push);

        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 60 * 8; i++)
        {
            scene.Run(1);
            // The lowest point is kept for every frame, because a capsule that sank in and was
            // pushed out again would look right at the end.
            lowest = MathF.Min(lowest, scene.Position.Y);
        }

        Assert.True(scene.Controller.IsGrounded);
        Assert.InRange(lowest, -0.01f, Skin + 0.01f);
        Assert.InRange(scene.Position.Y, 0f, Skin + 0.01f);
    }

    [Fact]
    public void A_character_placed_a_little_above_the_ground_stands_on_it_from_the_first_frame()
    {
        using var scene = new CharacterScene(new Vector3(0f, 1f, 0f));

        // One frame of falling covers only millimetres, so being down from 1 m after a single
        // frame means the character was set on the ground and did not fall there.
        scene.Run(1);

        Assert.True(scene.Controller.IsGrounded);
        Assert.InRange(scene.Position.Y, 0f, Skin + 0.01f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(70f)]
    public void Pushed_into_a_wall_at_an_angle_the_character_stops_at_it_and_slides_along_it(float angleFromWall)
    {
        using var scene = new CharacterScene();
        // A wall along z, its face at x = -1.
        scene.Box("Wall", new Vector3(-1.3f, 1.25f, 0f), new Vector3(0.6f, 2.5f, 40f));
        scene.Run(2);
        var into = angleFromWall * Maths.Deg2Rad;

        // The angle is measured from the wall, so the sine is the part pushing into it (towards
        // -x) and the cosine the part along it. The 10 below is two seconds at 5 m/s: at 45
        // degrees the character must get past 10 * 0.707 * 0.9, about 6.4 m.
        scene.Push(-MathF.Sin(into), MathF.Cos(into), 2);

        Assert.InRange(scene.Position.X, -1f + 0.32f, -1f + 0.32f + Skin + 0.01f);
        // Along the wall it keeps the part of the push that runs along it.
        Assert.True(scene.Position.Z > 10f * MathF.Cos(into) * 0.9f);
    }

    [Fact]
    public void Running_straight_at_a_wall_stops_dead_and_turning_away_frees_it_at_once()
    {
        using var scene = new CharacterScene();
        scene.Box("Wall", new Vector3(0f, 1.25f, 3.3f), new Vector3(6f, 2.5f, 0.6f));
        scene.Run(2);

        scene.Push(0f, 1f, 1.5);
        // The wall's near face is at 3.3 - 0.3 = 3, and the capsule's middle stays one radius plus
        // at most the skin and a centimetre short of it: 2.65 to 2.68.
        Assert.InRange(scene.Position.Z, 3f - 0.32f - Skin - 0.01f, 3f - 0.32f);

        scene.Push(0f, -1f, 0.3);
        Assert.True(scene.Position.Z < 2.3f);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1f, false)]
    public void Steps_up_to_the_step_height_are_walked_up_and_higher_ones_stop_the_character(float height, bool climbed)
    {
        using var scene = new CharacterScene();
        scene.Box("Step", new Vector3(0f, height / 2f, 4f), new Vector3(4f, height, 2f));
        scene.Run(2);

        // The step's top runs from z = 3 to 5. At 5 m/s, 0.8 s is at most 4 m, so a character that
        // climbs is still on top when its height is read.
        scene.Push(0f, 1f, 0.8);

        Assert.True(scene.Controller.IsGrounded);
        if (climbed)
        {
            Assert.InRange(scene.Position.Y, height - 0.01f, height + Skin + 0.01f);
            Assert.True(scene.Position.Z > 3.5f);
        }
        else
        {
            Assert.InRange(scene.Position.Y, 0f, Skin + 0.01f);
            Assert.True(scene.Position.Z < 3f - 0.3f);
        }
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_limit_are_climbed_and_steeper_ones_are_a_wall(float degrees, bool climbed)
    {
        using var scene = new CharacterScene();
        // A ramp rising along +z from z = 2, 4 m long on the ground plan.
        var rise = 4f * MathF.Tan(degrees * Maths.Deg2Rad);
        // The box is lengthened by the cosine so that it covers 4 m on the ground plan, and its
        // centre is lowered by half its thickness, measured vertically, so that its top face
        // starts at height 0 at z = 2. At 40 degrees the rise is 3.36 m, the length 5.22 m and the
        // lowering 0.13 m.
        var length = 4f / MathF.Cos(degrees * Maths.Deg2Rad);
        scene.Box("Ramp", new Vector3(0f, rise / 2f - 0.1f / MathF.Cos(degrees * Maths.Deg2Rad), 4f), new Vector3(4f, 0.2f, length), new Vector3(-degrees, 0f, 0f));
        scene.Run(2);

        scene.Push(0f, 0.6f, 1.5);

        var expected = (scene.Position.Z - 2f) * MathF.Tan(degrees * Maths.Deg2Rad);
        // The round foot of the capsule rests on the slope a little above the point under its middle.
        var rounding = 0.32f * (1f / MathF.Cos(degrees * Maths.Deg2Rad) - 1f);
        if (climbed)
        {
            Assert.True(scene.Controller.IsGrounded);
            Assert.True(scene.Position.Z > 4f);
            Assert.InRange(scene.Position.Y, expected - 0.02f, expected + rounding + 0.05f);
        }
        else
        {
            Assert.True(scene.Position.Y < 0.4f);
            Assert.True(scene.Position.Z < 2.2f);
        }
    }

    [Fact]
    public void Ground_too_steep_to_stand_on_slides_the_character_down()
    {
        using var scene = new CharacterScene(new Vector3(0f, 2.2f, 3.7f));
        scene.Box("Steep", new Vector3(0f, 1.7f, 3f), new Vector3(4f, 0.2f, 4f), new Vector3(-60f, 0f, 0f));

        // No input is given, so the way down to the ground and out from z = 3.7 to below 2 is the
        // motor's own doing.
        scene.RunSeconds(2);

        Assert.True(scene.Controller.IsGrounded);
        Assert.InRange(scene.Position.Y, 0f, Skin + 0.01f);
        Assert.True(scene.Position.Z < 2f);
    }

    [Fact]
    public void A_low_beam_lets_the_character_through_only_crouched_and_it_stands_up_once_clear()
    {
        using var scene = new CharacterScene();
        // The beam hangs from 1.4 to 1.9 m, below the top of the standing 1.8 m capsule, and spans
        // z = 2.7 to 3.3.
        scene.Box("Beam", new Vector3(0f, 1.65f, 3f), new Vector3(4f, 0.5f, 0.6f));
        scene.Run(2);

        scene.Push(0f, 1f, 1.5);
        Assert.True(scene.Position.Z < 2.7f - 0.3f);

        scene.Press(InputName.Y);
        Assert.True(scene.Controller.crouch);
        scene.Keys.SetAxis(InputBindings.Vertical, 1f);
        // The character is stopped with its middle under the beam, and five more frames let it
        // come to rest, so that the next press is made where standing up is blocked.
        scene.RunUntil(() => scene.Position.Z >= 2.95f, limit: 2);
        scene.Keys.SetAxis(InputBindings.Vertical, 0f);
        scene.Run(5);
        Assert.InRange(scene.Position.Z, 2.9f, 3.1f);

        // Under the beam there is no room to stand: the press is refused.
        scene.Press(InputName.Y);
        Assert.True(scene.Controller.crouch);

        scene.Push(0f, 1f, 1);
        scene.Press(InputName.Y);
        Assert.False(scene.Controller.crouch);
        // The crouch flag alone would not show that the collider has grown back to its full
        // height.
        Assert.Equal(1.8f, scene.Player.GetComponent<KageCity.Platform.Physics.CapsuleCollider>()!.Height);
    }

    [Theory]
    [InlineData(0.03, true)]
    [InlineData(0.06, true)]
    [InlineData(0.2, false)]
    public void A_jump_pressed_just_after_running_off_an_edge_still_jumps(double afterEdge, bool jumps)
    {
        using var scene = new CharacterScene();
        // The ground box is 200 m long, so moving it to z = -99 puts its far edge at z = 1. The
        // floor beyond lies 10 m lower, which keeps the character in the air for the whole wait.
        scene.Ground.Transform.Position = new Vector3(0f, -0.5f, -99f);
        scene.Box("Low", new Vector3(0f, -10.5f, 10f), new Vector3(20f, 1f, 20f));
        scene.Run(2);
        scene.Keys.SetAxis(InputBindings.Vertical, 1f);
        scene.RunUntil(() => !scene.Controller.IsGrounded);

        // The wait is rounded to whole frames: 0.03 s is 2 frames, 0.06 s is 4 and 0.2 s is 12,
        // and the press then takes one more.
        scene.RunSeconds(afterEdge);
        scene.Press(InputName.X);

        Assert.Equal(jumps, scene.Controller.IsJumpUnderway);
    }

    [Theory]
    [InlineData(0.1, true)]
    [InlineData(0.3, false)]
    public void A_jump_pressed_just_before_landing_is_kept_and_runs_on_landing(double beforeLanding, bool jumps)
    {
        using var scene = new CharacterScene(new Vector3(0f, 3f, 0f));
        scene.Run(1);
        // The height is set again after the first frame, so the timed fall starts from 3 m
        // whatever that frame did to the position.
        scene.Player.Transform.Position = new Vector3(0f, 3f, 0f);
        // A fall of 3 m at twice the world's gravity takes about 0.55 s.
        scene.RunSeconds(0.55 - beforeLanding);
        Assert.False(scene.Controller.IsGrounded);

        scene.Press(InputName.X);
        scene.RunUntil(() => scene.Controller.IsGrounded);
        // A jump kept from before landing needs a few frames to leave the ground; being in the air
        // again is the sign that it ran.
        scene.Run(3);

        Assert.Equal(jumps, !scene.Controller.IsGrounded);
    }

    [Fact]
    public void It_reaches_running_speed_within_a_sixth_of_a_second_stops_almost_at_once_and_turns_round_in_a_fifth()
    {
        using var scene = new CharacterScene();
        scene.Run(2);

        scene.Keys.SetAxis(InputBindings.Vertical, 1f);
        var toSpeed = scene.RunUntil(() => scene.Controller.Velocity.Z >= 4.99f);
        Assert.InRange(toSpeed, 0.05, 0.16);

        scene.Keys.SetAxis(InputBindings.Vertical, -1f);
        // A dot product above 0.99 means facing within about 8 degrees of straight back.
        var turned = scene.RunUntil(() => Vector3.Dot(scene.Player.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.InRange(turned, 0.1, 0.25);

        // This gives it time to run at speed the other way, so that the stop is timed from a run
        // and not from the middle of the turn.
        scene.RunSeconds(0.3);
        scene.Keys.SetAxis(InputBindings.Vertical, 0f);
        var stopped = scene.RunUntil(() => scene.Controller.Velocity.Length() < 0.01f);
        Assert.InRange(stopped, 0.0, 0.07);
    }

    [Fact]
    public void What_the_capsule_runs_into_is_reported_as_a_contact_while_it_keeps_touching_and_parts_when_it_leaves()
    {
        using var scene = new CharacterScene();
        var barrier = scene.Box("You can't go that way.", new Vector3(0f, 1.25f, 3.3f), new Vector3(6f, 2.5f, 0.6f));
        var heard = scene.Player.AddComponent<KageCity.Platform.Tests.Physics.PhysicsLog>();
        scene.Run(2);
        Assert.Equal(new[] { "touch Ground" }, heard.Lines);

        // The wall is reached in a little over half a second and the rest is spent leaning on it,
        // so a contact reported anew each frame would show up as extra lines.
        scene.Push(0f, 1f, 1);
        Assert.Equal(new[] { "touch Ground", "touch " + barrier.Name }, heard.Lines);
        Assert.True(heard.Contacts[^1].Normal.Z < -0.9f);

        scene.Push(0f, -1f, 0.5);
        Assert.Equal("part " + barrier.Name, heard.Lines[^1]);
        // The count is taken after leaving, so a contact that broke and formed again on the way
        // out would be caught too.
        Assert.Equal(1, heard.Count("touch " + barrier.Name));
    }
}
