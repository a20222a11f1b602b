/*
 * Checks how a click that misses the interface becomes a tap on an object in the scene. Stage sets
 * up a camera, a target that counts its taps, and a SphereCast that takes the place of the physics
 * ray cast and records the rays it is asked for. A click then goes through the input system, which
 * picks a camera, makes a ray and calls the cast; tests look at the tap count, the rays or both.
 * The last test leaves input out and checks the camera projection by itself.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;
using KageCity.Platform.Tests.UI;

namespace KageCity.Platform.Tests.Input;

public sealed class TapTests
{
    private sealed class TapCounter : Behaviour
    {
        public int Taps;
        protected internal override void OnTapped() => Taps++;
    }

    /// <summary>A stand-in for the physics ray cast: the nearest sphere collider the ray meets.</summary>
    private sealed class SphereCast(Engine engine)
    {
        public readonly List<(Vector3 Origin, Vector3 Direction)> Rays = new();

        public Collider? Cast(Vector3 origin, Vector3 direction, float maxDistance)
        {
            Rays.Add((origin, direction));
            Collider? nearest = null;
            var best = maxDistance;
            foreach (var sphere in engine.FindObjectsOfType<SphereCollider>())
            {
                var centre = sphere.Transform.TransformPoint(sphere.Center);
                // Distance along the ray to the point nearest the sphere's centre, for a direction
                // of length one. From (0, 2, -10) along +Z, a centre at (0, 2, 0) gives 10 and a
                // miss of 0.
                var along = Vector3.Dot(centre - origin, direction);
                var miss = Vector3.DistanceSquared(origin + direction * along, centre);
                // Skips spheres behind the origin, spheres the ray passes by, and those farther
                // off than the best so far. As best starts at maxDistance, the same test enforces
                // the range.
                if (along < 0f || miss > sphere.Radius * sphere.Radius || along > best) continue;
                best = along;
                nearest = sphere;
            }
            return nearest;
        }
    }

    /// <summary>
    /// Must run before the click, since it installs the cast as PickCollider. The camera stands at
    /// (0, 2, -10) and looks along +Z when the yaw is 0.
    /// </summary>
    private static (TapCounter Target, SphereCast Cast) Stage(UiScene scene, float cameraYaw, Vector3 targetPosition)
    {
        var camera = scene.Engine.ActiveScene.CreateObject("MainCamera");
        camera.Transform.Position = new Vector3(0, 2, -10);
        camera.Transform.Rotation = Maths.Euler(0, cameraYaw, 0);
        camera.AddComponent<Camera>();
        var enemy = scene.Engine.ActiveScene.CreateObject("Thug1");
        enemy.Transform.Position = targetPosition;
        enemy.AddComponent<SphereCollider>();
        var cast = new SphereCast(scene.Engine);
        scene.Input.PickCollider = cast.Cast;
        return (enemy.AddComponent<TapCounter>(), cast);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 0f)]
    // Turned right a quarter (clockwise from above, left-handed), the camera looks along +X.
    [InlineData(90f, 10f, 2f, -10f)]
    [InlineData(180f, 0f, 2f, -20f)]
    public void A_tap_at_the_screen_centre_reaches_the_object_the_camera_looks_at(float yaw, float x, float y, float z)
    {
        using var scene = new UiScene();
        // In each case the target is ten metres from the camera along its view; at a yaw of 180
        // that is z = -10 - 10 = -20.
        var (target, _) = Stage(scene, yaw, new Vector3(x, y, z));

        scene.Click(scene.Centre);

        Assert.Equal(1, target.Taps);
        Assert.Same(target.SceneObject, scene.Input.LastTapped);
    }

    [Fact]
    public void The_ray_through_a_screen_point_follows_the_field_of_view()
    {
        using var scene = new UiScene();
        var (target, cast) = Stage(scene, 0f, new Vector3(0, 2, 0));

        // The right edge, half-way up: 30 degrees of half-height times the 16:9 aspect to the right.
        scene.Click(new Vector2(1024, 288));

        var (origin, direction) = Assert.Single(cast.Rays);
        // tan 30° × 16/9 is about 1.026, so the normalized direction is about (0.716, 0, 0.698).
        var expected = Vector3.Normalize(new Vector3(MathF.Tan(30f * Maths.Deg2Rad) * 1024f / 576f, 0f, 1f));
        Assert.Equal(expected.X, direction.X, 4);
        Assert.Equal(expected.Z, direction.Z, 4);
        Assert.Equal(2f, origin.Y, 4);
        // The target is straight ahead, so a ray this far to the right misses it.
        Assert.Equal(0, target.Taps);
    }

    [Fact]
    public void A_press_on_the_interface_is_no_tap_into_the_scene()
    {
        using var scene = new UiScene();
        var (target, cast) = Stage(scene, 0f, new Vector3(0, 2, 0));
        // Sits in the middle of the screen, between the pointer and the target. The press must end
        // there, without a ray being cast.
        scene.Button("Pause", new Vector2(100, 100), Vector2.Zero);

        scene.Click(scene.Centre);

        Assert.Equal(0, target.Taps);
        Assert.Empty(cast.Rays);
    }

    [Fact]
    public void Taps_go_through_the_enabled_camera_with_the_highest_depth()
    {
        using var scene = new UiScene();
        var (target, _) = Stage(scene, 0f, new Vector3(0, 2, 0));
        // A deeper camera looking away from the target, then switched off.
        var other = scene.Engine.ActiveScene.CreateObject("CarCamera");
        other.Transform.Position = new Vector3(0, 2, -10);
        other.Transform.Rotation = Maths.Euler(0, 180, 0);
        var camera = other.AddComponent<Camera>();
        camera.Depth = 5;

        scene.Click(scene.Centre);
        Assert.Equal(0, target.Taps);

        // With this camera out of the running, the same click goes through MainCamera again.
        camera.Enabled = false;
        scene.Click(scene.Centre);
        Assert.Equal(1, target.Taps);
    }

    [Fact]
    public void A_world_point_projects_back_to_the_screen_point_of_its_ray()
    {
        using var scene = new UiScene();
        var obj = scene.Engine.ActiveScene.CreateObject("Cam");
        obj.Transform.Position = new Vector3(3, 4, -5);
        obj.Transform.Rotation = Maths.Euler(20, 35, 0);
        var camera = obj.AddComponent<Camera>();
        var screen = new Vector2(1024, 576);

        CameraRays.ScreenPointToRay(camera, new Vector2(700, 150), screen, out var origin, out var direction);
        // Any distance along the ray should land on the same pixel; 25 is just one in front of the
        // camera, which the positive Z confirms.
        var back = CameraRays.WorldToScreenPoint(camera, origin + direction * 25f, screen);

        Assert.Equal(700f, back.X, 2);
        Assert.Equal(150f, back.Y, 2);
        Assert.True(back.Z > 0f);
    }
}
