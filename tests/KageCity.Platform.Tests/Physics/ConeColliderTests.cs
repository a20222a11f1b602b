using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Physics;

public class ConeColliderTests
{
    // A cone 8 long and 2 in radius at its end, its point at (0, 1, 0), turned to open along world +X. A small
    // ball is set down at a point of its local axes (along, up): inside near the point, inside near the end, and
    // just outside at each end and side.
    [Theory]
    [InlineData(0.3f, 0f, true)]
    [InlineData(7.7f, 0f, true)]
    [InlineData(7.7f, 1.7f, true)]
    [InlineData(-0.4f, 0f, false)]
    [InlineData(8.4f, 0f, false)]
    [InlineData(2f, 1.2f, false)]
    [InlineData(6f, 1.2f, true)]
    public void A_cone_trigger_holds_what_lies_between_its_point_and_its_round_end(float along, float up, bool inside)
    {
        using var scene = new PhysicsScene();
        var cone = scene.Object("Cone", new Vector3(0, 1, 0));
        cone.Transform.Rotation = Maths.Euler(0, 90, 0);
        var collider = cone.AddComponent<ConeCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.5f;
        collider.Length = 1f;
        cone.Transform.LocalScale = new Vector3(4, 4, 8);
        var log = PhysicsScene.Listen(cone);
        var ball = scene.Sphere("Ball", cone.Transform.Position + new Vector3(along, up, 0), 0.1f);
        PhysicsScene.Body(ball, kinematic: true);

        scene.Run(3);

        Assert.Equal(inside, log.Lines.Contains("enter Ball"));
    }

    [Fact]
    public void A_solid_cone_stops_a_ray_at_its_surface_and_its_bounds_hold_it()
    {
        using var scene = new PhysicsScene();
        var cone = scene.Object("Cone", Vector3.Zero);
        var collider = cone.AddComponent<ConeCollider>();
        collider.Radius = 1f;
        collider.Length = 4f;
        scene.Run(1);

        // Across the round end, 4 m ahead of the point, from the side.
        Assert.True(scene.World.Raycast(new Vector3(-5, 0, 3.9f), Vector3.UnitX, out var hit));
        Assert.InRange(hit.Point.X, -1.01f, -0.9f);
        Assert.False(scene.World.Raycast(new Vector3(-5, 0, -0.2f), Vector3.UnitX, out _));

        collider.GetWorldBounds(out var min, out var max);
        Assert.True(min.Z <= 0f && max.Z >= 4f && min.X <= -1f && max.X >= 1f);
    }
}
