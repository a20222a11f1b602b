/*
 * Loads a scene written as YAML and plays it, to check that the colliders, the trigger and the
 * body described there take effect in the physics world. The build list maps scene 0 to the yard
 * file, and the engine finds both through the fixture's catalog. The zone gets its PhysicsLog
 * after loading but before the first frame, so that it hears the log fall in.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.Tests.Data;

namespace KageCity.Platform.Tests.Physics;

public sealed class SceneDataTests : IDisposable
{
    private const string Scene = """
        objects:
          - name: Ground
            transform: { position: [0, -0.5, 0], scale: [20, 1, 20] }
            components:
              - BoxCollider
          - name: Zone
            transform: { position: [0, 1, 0] }
            components:
              - BoxCollider: { size: [3, 2, 3], isTrigger: true }
          - name: Log
            transform: { position: [0, 4, 0] }
            components:
              - CapsuleCollider: { Radius: 0.25, Height: 2, Direction: 0, Center: [0, 0.25, 0] }
              - Rigidbody: { Mass: 30, FreezeRotationY: true, Drag: 0.1 }
        """;

    private readonly FixtureContent content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_scene_file_authors_colliders_and_a_body_that_falls_into_a_zone_and_rests()
    {
        content.Write("build.yaml", "scenes:\n  0: scenes/yard.yaml\n").Write("scenes/yard.yaml", Scene);
        var engine = new Engine(new EngineOptions { Scenes = content.Catalog() });
        engine.LoadImmediately(0);
        var log = engine.Find("Log")!;
        var zoneLog = engine.Find("Zone")!.AddComponent<PhysicsLog>();

        for (var i = 0; i < 180; i++) engine.Frame(PhysicsScene.Frame);

        // A capsule lying along x rests on its side: its centre sits one radius above the ground, 0.25 above the object.
        Assert.InRange(log.Transform.Position.Y, -0.03f, 0.03f);
        Assert.Equal(30f, log.GetComponent<Rigidbody>()!.Mass);
        // The log comes to rest inside the zone, which reaches from y = 0 to 2, so no exit may
        // follow.
        Assert.Equal(new[] { "enter Log" }, zoneLog.Without("stay"));
        // The ray falls at x = 9.9, just inside the ground's edge at 10; it hits only if the scale
        // of 20 reached the collider.
        Assert.True(engine.GetSystem<PhysicsWorld>().Raycast(new Vector3(9.9f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.SceneObject.Name);
        engine.Shutdown();
    }
}
