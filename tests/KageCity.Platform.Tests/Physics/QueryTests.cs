/*
 * Checks rays, line casts, sphere casts and overlap tests against small sets of colliders with
 * known faces. The static queries take no scene, so each test creates its PhysicsScene before it
 * asks anything. Newly built colliders are often queried at once, but after an object is moved,
 * resized or switched off the tests run the engine first, because colliders take up such changes
 * at a step. Most expected distances follow from a box's centre less half its depth.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
namespace KageCity.Platform.Tests.Physics;

// Inside this namespace the plain name would mean the namespace, not the query class.
using Physics = KageCity.Platform.Physics.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_that_meets_a_wall_before_the_target_reports_the_wall()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 1));
        scene.Box("Target", new Vector3(0, 1, 10), Vector3.One);

        // The direction is 3 long on purpose. The distance must still come out as 4.5 in world
        // units, the wall's centre at 5 less half its depth, and not as 1.5 lengths of the
        // direction.
        var found = Physics.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 3), out var hit);

        Assert.True(found);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(wall, hit.SceneObject);
        // The wall has a collider but no body, and the hit reports that as null.
        Assert.Null(hit.Rigidbody);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 4.5f), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The Enemy's near face is at z 5.5, so a length of 5.4 falls short of it and 5.6 reaches it.
    /// The other rows change only the mask.
    /// </summary>
    [Theory]
    [InlineData("the default mask passes the trigger and meets the enemy", Layers.DefaultRaycastMask, float.PositiveInfinity, "Enemy")]
    [InlineData("a mask without the enemy layer meets the far wall", 1 << Layers.Default, float.PositiveInfinity, "Far wall")]
    [InlineData("a length short of the enemy meets nothing", Layers.DefaultRaycastMask, 5.4f, null)]
    [InlineData("a length just past the enemy meets it", Layers.DefaultRaycastMask, 5.6f, "Enemy")]
    [InlineData("a mask naming the ignored layer meets the glass", 1 << Layers.IgnoreRaycast, float.PositiveInfinity, "Glass")]
    public void Rays_meet_solid_colliders_of_the_masked_layers_within_their_length(string meaning, int mask, float length, string? expected)
    {
        using var scene = new PhysicsScene();
        // The ray starts at the centre of this box, and no row expects it: a collider that holds
        // the origin is not met.
        scene.Box("Inside", Vector3.Zero, Vector3.One);
        scene.Box("Sight sphere", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true);
        // Stands in front of the Enemy, but on a layer the default mask leaves out, so only the
        // row that names this layer meets it.
        scene.Box("Glass", new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f)).Layer = Layers.IgnoreRaycast;
        scene.Box("Enemy", new Vector3(0, 0, 6), Vector3.One).LayerName = "Enemy";
        scene.Box("Far wall", new Vector3(0, 0, 9), new Vector3(4, 4, 1));

        var found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, length, mask);

        // The null test binds tighter than the comparison, so this asks whether a hit was found
        // exactly when one was expected.
        Assert.True(expected is not null == found, meaning);
        if (expected is not null) Assert.Equal(expected, hit.SceneObject.Name);
        else Assert.False(hit.HasHit);
    }

    [Fact]
    public void A_line_cast_reports_the_first_collider_crossed_between_its_ends()
    {
        using var scene = new PhysicsScene();
        var watcher = scene.Object("Watcher", Vector3.Zero);
        watcher.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        PhysicsScene.Body(watcher, kinematic: true);
        // The sight line drops from 1.3 to 0.6 over 8 m and is at about 0.95 here, well inside the
        // wall's height of -0.5 to 2.5.
        scene.Box("Wall", new Vector3(0, 1, 4), new Vector3(4, 3, 0.5f));
        var player = scene.Object("Player", new Vector3(0, 0, 8));
        player.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        scene.Run(1);

        // The sight line starts inside the watcher's own capsule, which it does not meet.
        Assert.True(Physics.Linecast(new Vector3(0, 1.3f, 0), new Vector3(0, 0.6f, 8), out var blocked));
        Assert.Equal("Wall", blocked.SceneObject.Name);

        scene.FindObject("Wall").SetActive(false);
        // The step takes the inactive wall out of the physics world before the next query.
        scene.Run(1);
        Assert.True(Physics.Linecast(new Vector3(0, 1.3f, 0), new Vector3(0, 0.6f, 8), out var seen));
        Assert.Equal("Player", seen.SceneObject.Name);
        // The same start, but the line ends at z 7, short of the player at z 8, so nothing lies
        // between its ends.
        Assert.False(Physics.Linecast(new Vector3(0, 1.3f, 0), new Vector3(0, 1.3f, 7)));
    }

    [Fact]
    public void A_sphere_cast_meets_what_a_ray_slips_past()
    {
        using var scene = new PhysicsScene();
        // The posts' inner sides are at x -0.3 and 0.3. A ray fits through the 0.6 gap; a sphere
        // 0.8 across does not.
        scene.Box("Left post", new Vector3(-0.4f, 0, 5), new Vector3(0.2f, 3, 0.2f));
        scene.Box("Right post", new Vector3(0.4f, 0, 5), new Vector3(0.2f, 3, 0.2f));
        var wall = scene.Box("Wall", new Vector3(0, 0, 10), new Vector3(6, 6, 1));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var rayHit));
        Assert.Same(wall, rayHit.SceneObject);

        Assert.True(Physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitZ, out var hit, 100f));
        // Both posts are equally near, so either may be reported.
        Assert.Contains("post", hit.SceneObject.Name);
        // The sphere touches the posts' near faces (z 4.9) when its centre has travelled 4.9 - 0.4 * cos(30 degrees) or so.
        Assert.InRange(hit.Distance, 4.5f, 4.9f);
        Assert.InRange(hit.Point.Z, 4.89f, 4.91f);
        // The sphere meets a post's inner edge, 0.3 to the side of its path, so the normal leans:
        // its z is -sqrt(0.4² - 0.3²) / 0.4, about -0.66, and not the -1 of a flat face.
        Assert.True(hit.Normal.Z < -0.5f, $"normal {hit.Normal}");

        // The centre has to travel about 4.64 to touch a post, so a cast of 4 ends too early.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitZ, out _, 4f));
    }

    [Fact]
    public void A_sphere_cast_reports_the_distance_its_centre_travelled()
    {
        using var scene = new PhysicsScene();
        scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));

        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));

        // The wall's face is at 4.5, and the centre stops one radius before it, at 4. The reported
        // point lies on the wall, so distance and point differ by the radius.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4.5f), hit.Point) < 0.01f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.Normal) < 0.01f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Casting_all_along_a_ray_lists_the_solid_colliders_nearest_first()
    {
        using var scene = new PhysicsScene();
        scene.Box("Far", new Vector3(0, 0, 9), Vector3.One);
        scene.Box("Zone", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        scene.Box("Near", new Vector3(0, 0, 3), Vector3.One);
        scene.Box("Middle", new Vector3(0, 0, 6), Vector3.One);

        // The length of 8 leaves out Far, whose face is at 8.5. Zone is within reach but is a
        // trigger.
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 8f);

        Assert.Equal(new[] { "Near", "Middle" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 2.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void An_overlap_sphere_finds_solid_colliders_and_triggers_only_when_asked()
    {
        using var scene = new PhysicsScene();
        scene.Box("Crate", new Vector3(1, 0, 0), Vector3.One);
        scene.Sphere("Node", new Vector3(0, 0, 1), 0.5f, trigger: true);
        scene.Box("Far crate", new Vector3(5, 0, 0), Vector3.One);
        // Touches the sphere just as Crate does, but its layer keeps it out of the default search.
        scene.Box("Hidden crate", new Vector3(-1, 0, 0), Vector3.One).Layer = Layers.IgnoreRaycast;

        var solids = Physics.OverlapSphere(Vector3.Zero, 1f);
        // Two things are widened at once: the mask lets in the hidden crate, the flag lets in the
        // trigger.
        var all = Physics.OverlapSphere(Vector3.Zero, 1f, Layers.Everything, includeTriggers: true);

        Assert.Equal(new[] { "Crate" }, solids.Select(c => c.Name));
        // The comparison is sensitive to order; the three are expected in the order they were
        // created.
        Assert.Equal(new[] { "Crate", "Node", "Hidden crate" }, all.Select(c => c.Name));
        // Far crate's side is at z 0.5. From 0.9 a radius of 0.5 reaches down to 0.4 and overlaps;
        // from 1.1 it stops at 0.6.
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 0.9f), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(5, 0, 1.1f), 0.5f));
        // The size is given as half extents: 1.6 either way from x 3 covers 1.4 to 4.6 and
        // overlaps both crates, whose facing sides are at 1.5 and 4.5. Turned 90 degrees about y,
        // the long side lies along z and the box fits between them.
        Assert.True(Physics.CheckBox(new Vector3(3, 0, 0), new Vector3(1.6f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.False(Physics.CheckBox(new Vector3(3, 0, 0), new Vector3(1.6f, 0.1f, 0.1f), Maths.Euler(0, 90, 0)));
    }

    /// <summary>
    /// The last value is half the width along x after scaling: a side of 1 times 4 gives 2, a
    /// sphere of radius 0.5 under a largest scale of 3 gives 1.5. In the last row the capsule's
    /// radius grows to 1.5 while its height stays 1, so the radius decides the width.
    /// </summary>
    [Theory]
    [InlineData("a box stretched along x", "box", 4f, 1f, 1f, 2f)]
    [InlineData("a box squashed along x", "box", 0.5f, 3f, 3f, 0.25f)]
    [InlineData("a sphere takes the largest axis", "sphere", 1f, 3f, 1f, 1.5f)]
    [InlineData("a capsule along x takes its length from x", "capsule", 2f, 1f, 1f, 2f)]
    [InlineData("a capsule along x takes its radius from the wider of y and z", "capsule-across", 1f, 1f, 3f, 1.5f)]
    public void Scaled_colliders_meet_rays_at_their_scaled_surface(string meaning, string kind, float x, float y, float z, float expectedHalfWidth)
    {
        using var scene = new PhysicsScene();
        var obj = scene.Object("Shape", Vector3.Zero);
        obj.Transform.LocalScale = new Vector3(x, y, z);
        switch (kind)
        {
            case "box":
                obj.AddComponent<BoxCollider>();
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>();
                break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                // Lays the capsule along x, the direction of the ray, so that the ray meets its
                // rounded end.
                capsule.Direction = 0;
                capsule.Radius = 0.5f;
                // The long one has half its height of 2 doubled by the scale to give 2; the short
                // one is kept small so that only its radius shows.
                capsule.Height = kind == "capsule" ? 2f : 1f;
                break;
        }

        Assert.True(Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit), meaning);
        // The ray comes from the negative side and meets the surface at minus the half width, so
        // the sum should be zero.
        Assert.True(MathF.Abs(hit.Point.X + expectedHalfWidth) < 1e-3f, $"{meaning}: met at {hit.Point}");
    }

    [Fact]
    public void A_collider_follows_changes_to_its_object_and_fields_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        var door = scene.Box("Door", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var before));
        Assert.Equal(4.5f, before.Distance, 3);

        door.Transform.Position = new Vector3(0, 0, 3);
        // Twice as deep around the new centre at 3, the door now runs from z 2 to z 4. The ray
        // checks its near face and the bounds check both ends.
        door.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 2);
        scene.Run(2);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var after));
        Assert.Equal(2f, after.Distance, 3);
        door.GetComponent<BoxCollider>()!.GetWorldBounds(out var min, out var max);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 2f), min);
        Assert.Equal(new Vector3(0.5f, 0.5f, 4f), max);
    }
}
