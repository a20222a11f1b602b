/*
 * Compares ShapeContact's closed-form contacts with Jitter's general convex search, first for
 * single pairs of shapes and then for a whole walking crowd. The pair test makes random shapes,
 * moves their objects, runs one physics step so that the bodies take up those poses, and then asks
 * both methods about the same pair. A further test checks the world boxes of shapes against
 * Jitter's TransformedShape. The crowd test plays one scene under each setting and compares the
 * paths and the events.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using static KageCity.Platform.Tests.Physics.RandomShapes;

namespace KageCity.Platform.Tests.Physics;

public class ShapeContactTests
{
    [Theory]
    [InlineData("box", "capsule")]
    [InlineData("capsule", "box")]
    [InlineData("box", "sphere")]
    [InlineData("capsule", "capsule")]
    [InlineData("sphere", "capsule")]
    [InlineData("sphere", "sphere")]
    public void Closed_form_contacts_agree_with_the_general_search(string firstKind, string secondKind)
    {
        using var scene = new PhysicsScene();
        // The fixed seed makes a failing trial repeatable by its number. Adding, removing or
        // reordering a draw changes the shapes or poses of the trials that follow.
        var random = new Random(4321);
        var first = Shape(scene, "First", firstKind, random);
        var second = Shape(scene, "Second", secondKind, random);
        int shallow = 0, apart = 0;
        var reach = Reach(first) + Reach(second);
        // Shape is read only after a frame has run, and the two shapes are then kept for all
        // trials; later frames only move them.
        scene.Engine.Frame(Clock.PhysicsStep);
        var a = first.GetComponent<Collider>()!.Shape!;
        var b = second.GetComponent<Collider>()!.Shape!;

        for (var trial = 0; trial < 600; trial++)
        {
            var turnA = RandomTurn(random);
            var turnB = RandomTurn(random);
            var direction = Vector3.Normalize(new Vector3(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1)));
            // Most trials sit just either side of first touch, where contacts are made.
            var distance = trial % 3 == 0 ? reach * Next(random, 0.2f, 1f) : TouchDistance(a, b, turnA, turnB, direction, reach) + Next(random, -0.05f, 0.03f);
            // The first object stays at the origin and the second goes out along the direction,
            // the same layout that TouchDistance assumes.
            first.Transform.SetPositionAndRotation(Vector3.Zero, turnA);
            second.Transform.SetPositionAndRotation(direction * distance, turnB);
            // General reads the poses from the rigid bodies, so the transforms must reach them
            // through a step before the two methods are compared.
            scene.Engine.Frame(Clock.PhysicsStep);

            var result = ShapeContact.Find(a, b, out var contact, out var extra, out var hasExtra);
            // The closed form may decline a pair and leave it to the general search. Such trials
            // count for nothing, and the totals at the end catch a closed form that declines too
            // often.
            if (result == ContactResult.General) continue;
            var overlap = General(a, b, out var pointA, out var pointB, out var normal, out var depth);
            // Grazing touches are a matter of rounding either way.
            if (overlap && depth < 2e-3f) continue;
            Assert.True(overlap == (result == ContactResult.Touching), $"trial {trial}: general {overlap} (depth {depth}), closed form {result}");
            if (!overlap)
            {
                apart++;
                continue;
            }
            // The general search estimates deep overlaps; the closed form is exact, so it never pushes further out.
            if (depth > 0.05f)
            {
                Assert.True(contact.Depth < depth + 2e-3f, $"trial {trial}: depth {contact.Depth} against {depth}");
                continue;
            }
            shallow++;
            // A dot product of 0.995 allows the two normals to differ by about 5.7 degrees.
            Assert.True(Vector3.Dot(normal, contact.Normal) > 0.995f, $"trial {trial}: normal {contact.Normal} against {normal}, depth {contact.Depth} against {depth}");
            Assert.True(MathF.Abs(depth - contact.Depth) < 2e-3f, $"trial {trial}: depth {contact.Depth} against {depth}");
            // The general search's deepest points lie on the line of the closed form's, wherever along a flat touch it took them.
            var along = Vector3.Dot(pointA - contact.OnFirst, contact.Normal);
            Assert.True(MathF.Abs(along) < 2e-3f, $"trial {trial}: point on the first shape {pointA} against {contact.OnFirst}");
            // A second contact may be less or more deep than the first, but the difference may not
            // outgrow the distance between them by more than 0.05: points 0.3 apart may differ by
            // up to 0.35.
            if (hasExtra) Assert.True(MathF.Abs(extra.Depth - contact.Depth) < 0.05f + Vector3.Distance(extra.OnFirst, contact.OnFirst));
        }

        // Trials are skipped for several reasons above, so this makes sure that enough of both
        // outcomes were really compared.
        Assert.True(shallow >= 100 && apart >= 100, $"{shallow} shallow touches, {apart} apart");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void The_world_box_of_a_shape_is_the_one_its_placement_gives(string kind)
    {
        using var scene = new PhysicsScene();
        var random = new Random(99);
        var body = scene.Object("Body", Vector3.Zero);
        PhysicsScene.Body(body, gravity: false);
        var child = Shape(scene, "Child", kind, random);
        // The child takes its local pose from the two lines below, so its shape sits off the
        // body's centre and turned; a shape at the body's own origin would not test the offset.
        child.Transform.SetParent(body.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0.5f);
        child.Transform.LocalRotation = RandomTurn(random);
        scene.Engine.Frame(Clock.PhysicsStep);
        var shape = child.GetComponent<Collider>()!.Shape!;
        // The reference wraps the same inner shape with the same offset and matrix, so the two
        // boxes can differ only in how they are worked out.
        var reference = new TransformedShape(shape.OriginalShape, shape.Translation, shape.Transformation);

        for (var trial = 0; trial < 50; trial++)
        {
            JQuaternion orientation = RandomTurn(random);
            JVector position = new Vector3(Next(random, -5, 5), Next(random, -5, 5), Next(random, -5, 5));
            shape.CalculateBoundingBox(orientation, position, out var box);
            reference.CalculateBoundingBox(orientation, position, out var expected);
            Assert.True(Vector3.Distance(box.Min, expected.Min) < 1e-3f && Vector3.Distance(box.Max, expected.Max) < 1e-3f,
                $"trial {trial}: {box} against {expected}");
        }
    }

    /// <summary>How far along the direction the second shape's object first touches the first, the objects turned as given.</summary>
    private static float TouchDistance(ColliderShape a, ColliderShape b, Quaternion turnA, Quaternion turnB, Vector3 direction, float reach)
    {
        // Halves the stretch between an overlapping distance and a separate one. The ends
        // themselves are not tested: the search relies on overlap at 0, none at reach, and a
        // single change between. After 24 halvings a reach of 2 m is narrowed to about 0.0000001
        // m, and the separate end is returned.
        float near = 0f, far = reach;
        for (var i = 0; i < 24; i++)
        {
            var middle = 0.5f * (near + far);
            JVector at = direction * middle;
            // The poses are passed in directly because the objects have not been moved for this
            // trial yet.
            if (NarrowPhase.Overlap(a, b, (JQuaternion)turnA, (JQuaternion)turnB, JVector.Zero, at)) near = middle;
            else far = middle;
        }
        return far;
    }

    /// <summary>
    /// Half the diagonal of the world box, a rough radius for the shape; the sum of two serves as
    /// the far end of the search.
    /// </summary>
    private static float Reach(SceneObject obj)
    {
        obj.GetComponent<Collider>()!.GetWorldBounds(out var min, out var max);
        return Vector3.Distance(min, max) * 0.5f;
    }

    /// <summary>
    /// Runs Jitter's search on the poses the bodies hold now and turns its vectors into
    /// System.Numerics ones. It returns whether the shapes overlap.
    /// </summary>
    private static bool General(ColliderShape a, ColliderShape b, out Vector3 pointA, out Vector3 pointB, out Vector3 normal, out float depth)
    {
        var bodyA = a.RigidBody!;
        var bodyB = b.RigidBody!;
        var overlap = NarrowPhase.MprEpa(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
            out var pa, out var pb, out var n, out depth, 0.02f);
        pointA = pa;
        pointB = pb;
        normal = n;
        return overlap;
    }

    private static SceneObject Shape(PhysicsScene scene, string name, string kind, Random random) =>
        RandomShape(scene, name, kind, random, largestRadius: 0.6f, smallestSide: 0.4f);
}

public class ClosedFormContactTests
{
    /// <summary>Walkers pushed along a floor into a wall, into each other and over a ball, as a crowd does.</summary>
    private static (List<Vector3> Path, List<string> Events) Walk(bool closedForm)
    {
        using var scene = new PhysicsScene();
        // The setting is chosen before anything is placed, so it holds for the whole run; the two
        // runs differ in nothing else.
        scene.World.ClosedFormContacts = closedForm;
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The wall is turned by 20 degrees so that walkers meet it at a slant and slide along it.
        scene.Box("Wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6)).Transform.Rotation = Maths.Euler(0, 20, 0);
        var ball = scene.Sphere("Ball", new Vector3(-1, 0.3f, 1.2f), 0.3f);
        PhysicsScene.Body(ball, mass: 5f);
        var walkers = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var walker = scene.Object($"Walker {i}", new Vector3(-3 + i * 0.3f, 0.05f, i * 0.7f));
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            var body = PhysicsScene.Body(walker, mass: 70f);
            // With all three axes frozen the capsules stay upright, whatever pushes them.
            body.FreezeRotationX = body.FreezeRotationY = body.FreezeRotationZ = true;
            walkers.Add(walker);
        }
        var log = PhysicsScene.Listen(walkers[0]);
        var path = new List<Vector3>();
        for (var frame = 0; frame < 240; frame++)
        {
            // The sideways velocity is set anew before each frame, as a walking controller would,
            // while the vertical part is kept so that gravity and the floor still decide it.
            // Walker 1 heads towards -z and the others towards +z, which brings them together.
            for (var i = 0; i < walkers.Count; i++)
            {
                var body = walkers[i].GetComponent<Rigidbody>()!;
                var push = new Vector3(2f - 0.4f * i, 0, i == 1 ? -0.6f : 0.3f);
                body.Velocity = new Vector3(push.X, body.Velocity.Y, push.Z);
            }
            scene.Run(1);
            path.Add(walkers[0].Transform.Position);
        }
        // The path holds the first walker at each of 240 frames and then the last places of the
        // other two and of the ball, 243 points in all.
        path.AddRange(walkers.Skip(1).Select(w => w.Transform.Position));
        path.Add(ball.Transform.Position);
        return (path, log.Lines);
    }

    [Fact]
    public void A_crowd_walks_the_same_with_closed_form_contacts_as_with_the_general_search()
    {
        var general = Walk(closedForm: false);
        var closed = Walk(closedForm: true);

        // The events must match in order as well as in kind. The two checks below it make sure
        // that the walkers really met the wall and each other.
        Assert.Equal(general.Events, closed.Events);
        Assert.Contains("touch Wall", closed.Events);
        Assert.Contains("touch Walker 1", closed.Events);
        for (var i = 0; i < general.Path.Count; i++)
        {
            Assert.True(Vector3.Distance(general.Path[i], closed.Path[i]) < 0.02f, $"point {i}: {closed.Path[i]} against {general.Path[i]}");
        }
    }
}
