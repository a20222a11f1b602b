/*
 * Feeds the player camera look input, walls and a lock-on target, and reads back its angles, its
 * distance and what it would show. CharacterScene has no camera, so each test first calls Follow
 * to add one behind the player, then runs frames so that the camera can take its place before
 * anything is checked.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Packages;

/// <summary>The player camera: orbiting with the look input, walls, hiding the character and lock-on framing.</summary>
public sealed class ThirdPersonCameraTests
{
    private static (Camera Camera, ThirdPersonCamera Follow) Follow(CharacterScene scene)
    {
        var obj = scene.Engine.ActiveScene.CreateObject("PlayerCamera");
        obj.Tag = "MainCamera";
        obj.Transform.Position = new Vector3(0f, 2.5f, -3.6f);
        var camera = obj.AddComponent<Camera>();
        camera.NearClip = 0.1f;
        return (camera, obj.AddComponent<ThirdPersonCamera>());
    }

    [Fact]
    public void Look_input_turns_it_degree_for_degree_without_roll_and_pitch_stops_short_of_straight_down_and_up()
    {
        using var scene = new CharacterScene();
        var (camera, follow) = Follow(scene);
        scene.Run(2);

        scene.Look(30f, 0f);
        Assert.Equal(30f, follow.Yaw, 3);

        // Look input and Pitch have opposite signs, so -200 drives to MaxPitch. Both amounts are
        // larger than the range, so the camera must be held exactly at each limit.
        foreach (var (look, limit) in new[] { (-200f, follow.MaxPitch), (200f, follow.MinPitch) })
        {
            scene.Look(0f, look);
            Assert.Equal(limit, follow.Pitch);
            // A level right axis means no roll, and an up axis above 0.3 keeps the view less than
            // about 73 degrees from level.
            Assert.Equal(0f, camera.Transform.Right.Y, 4);
            Assert.True(camera.Transform.Up.Y > 0.3f);
        }
    }

    [Fact]
    public void The_stick_moves_the_player_away_from_the_camera_whatever_way_the_camera_looks()
    {
        using var scene = new CharacterScene();
        Follow(scene);
        scene.Run(2);
        scene.Look(90f, 0f);

        scene.Push(0f, 1f, 0.5);

        // After the 90 degree turn the camera looks along +x, so pushing the stick forward must
        // move the player along x with almost no drift in z.
        Assert.True(scene.Position.X > 2f);
        Assert.InRange(scene.Position.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void A_wall_behind_pulls_it_in_at_once_and_it_eases_back_out_slowly_never_showing_the_inside_of_the_wall()
    {
        using var scene = new CharacterScene();
        var (camera, follow) = Follow(scene);
        var wall = scene.Box("Wall", new Vector3(0f, 3f, -2.5f), new Vector3(10f, 6f, 1f));
        scene.Run(1);

        Assert.True(follow.IsPulledIn);
        // The wall's near face is at z = -2. The camera has to be in front of it by more than the
        // near clip distance, or the near plane would cut into the wall.
        Assert.True(camera.Transform.Position.Z > -2f + camera.NearClip);

        wall.SetActive(false);
        scene.RunSeconds(0.1);
        // A tenth of a second after the wall is gone the camera must still be over 0.8 m short of
        // its full distance, which rules out a jump back.
        Assert.True(follow.CurrentDistance < follow.Distance - 0.8f);
        scene.RunSeconds(3);
        Assert.False(follow.IsPulledIn);
    }

    [Fact]
    public void Pulled_in_to_the_head_it_hides_the_character_and_shows_it_again_once_it_can_back_off()
    {
        using var scene = new CharacterScene();
        Follow(scene);
        var body = scene.Engine.ActiveScene.CreateObject("Body", scene.Player.Transform).AddComponent<MeshRenderer>();
        // The wall's face is at z = -0.4, just behind the capsule's back at -0.32, so the camera
        // has almost no room.
        var wall = scene.Box("Wall", new Vector3(0f, 3f, -0.9f), new Vector3(10f, 6f, 1f));
        scene.Run(2);

        Assert.False(body.Enabled);

        wall.SetActive(false);
        scene.RunSeconds(0.5);
        Assert.True(body.Enabled);
    }

    [Fact]
    public void Locked_on_it_turns_to_frame_the_target_beside_the_character_which_stands_low_in_the_picture()
    {
        using var scene = new CharacterScene();
        var (camera, _) = Follow(scene);
        var enemy = scene.Engine.ActiveScene.CreateObject("Thug");
        enemy.Tag = "Enemy";
        enemy.Transform.Position = new Vector3(2f, 0f, 6f);
        scene.Run(2);

        scene.Press(InputName.RightStickClick);
        scene.RunSeconds(1);

        var size = new Vector2(1024f, 576f);
        var player = camera.WorldToScreenPoint(scene.Position + new Vector3(0f, 1.7f, 0f), size);
        var target = camera.WorldToScreenPoint(enemy.Transform.Position + new Vector3(0f, 1.7f, 0f), size);
        // A positive Z means the target is in front of the camera; X and Y must also fall inside
        // the 1024 by 576 picture.
        Assert.True(target.Z > 0f && target.X is > 0f and < 1024f && target.Y is > 0f and < 576f);
        Assert.True(player.Y < size.Y * 0.55f, $"player {player} target {target}");
        // Both points are 1.7 m up, near head height, and at least 80 pixels apart sideways, so
        // the character does not stand in front of the target.
        Assert.True(MathF.Abs(player.X - target.X) > 80f, $"player {player} target {target}");
    }
}
