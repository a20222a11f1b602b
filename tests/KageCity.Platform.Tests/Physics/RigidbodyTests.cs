/*
 * Moves rigid bodies through small simulated worlds and checks where they end up, how fast they go
 * and what they report. A test builds its own PhysicsScene, places shapes, gives them bodies
 * through PhysicsScene.Body, acts on the Rigidbody or the Transform, and then advances time with
 * Run (frames of 1/60 s) or RunSeconds before it asserts. Physics advances in steps of 0.02 s, so
 * a change is checked only after enough frames for a step to have run. Most positions are given
 * ranges worked out from the shapes' sizes, while the tests for paused time, sleep and
 * repeatability demand exact equality. Two tests run a whole scene more than once and compare the
 * runs.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Physics;

/// <summary>
/// Sharing this collection name with TriggerTests keeps xUnit from running the two classes in
/// parallel with each other; both contain a test that counts allocated bytes.
/// </summary>
[Collection("Allocation")]
public class RigidbodyTests
{
    [Fact]
    public void A_sphere_dropped_on_a_box_comes_to_rest_on_it_and_touches_it_once()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = scene.Sphere("Ball", new Vector3(0.2f, 3, -0.1f), 0.5f);
        PhysicsScene.Body(ball);
        var log = PhysicsScene.Listen(ball);

        scene.RunSeconds(3);

        // The floor's top lies at -0.5 + 0.5 = 0, so a ball of radius 0.5 rests with its centre at
        // 0.5; the range lets it sink in by up to 3 cm.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(ball.Transform.Position.X, 0.15f, 0.25f);
        // Comparing the whole log, not just looking for a line, also proves that resting does not
        // repeat the touch and that no parting is reported by a bounce.
        Assert.Equal(new[] { "touch Floor" }, log.Lines);
        var contact = log.Contacts.Single();
        Assert.Same(floor.GetComponent<BoxCollider>(), contact.Other);
        Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal}");
        Assert.InRange(contact.Point.Y, -0.05f, 0.05f);
        // The relative velocity is the other side's minus the ball's: a still floor minus a
        // downward speed gives a positive Y.
        Assert.True(contact.RelativeVelocity.Y > 1f, $"the floor rose towards the falling ball at {contact.RelativeVelocity}");

        // Taking the support away without moving anything must both report the parting and let the
        // ball fall through where the floor was.
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        scene.RunSeconds(0.5);

        Assert.Equal(new[] { "touch Floor", "part Floor" }, log.Lines);
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_kinematic_body_is_moved_by_nothing_but_its_transform()
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var wallBody = PhysicsScene.Body(wall, kinematic: true);
        var ball = scene.Sphere("Ball", new Vector3(-3, 1, 0), 0.3f);
        var ballBody = PhysicsScene.Body(ball, gravity: false, mass: 50f);
        var ballLog = PhysicsScene.Listen(ball);
        ballBody.Velocity = new Vector3(10, 0, 0);
        // An impulse and a velocity would each carry a dynamic body off; the wall has to ignore
        // both, and the hit from the 50 kg ball as well.
        wallBody.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        wallBody.Velocity = new Vector3(5, 0, 0);

        scene.RunSeconds(1);

        Assert.Equal(new Vector3(0, 1, 0), wall.Transform.Position);
        Assert.Equal(Quaternion.Identity, wall.Transform.Rotation);
        Assert.Contains("touch Wall", ballLog.Lines);
        // The wall's near face is at x = -0.5, so a ball of radius 0.3 touches it with its centre
        // at -0.8; -0.7 allows 10 cm of overlap before the ball counts as having got through.
        Assert.True(ball.Transform.Position.X < -0.7f, $"the ball got through to {ball.Transform.Position}");

        // The transform is the one thing that may move a kinematic body. Three frames make 0.05 s,
        // long enough for a step to carry the new place over to the body.
        wall.Transform.Position = new Vector3(4, 1, 0);
        scene.Run(3);

        Assert.True(Vector3.Distance(new Vector3(4, 1, 0), wallBody.Position) < 1e-4f, $"the body stayed at {wallBody.Position}");
    }

    [Fact]
    public void A_kinematic_body_swept_by_its_transform_pushes_a_dynamic_one()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = scene.Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(0.5f, 1, 2));
        PhysicsScene.Body(pusher, kinematic: true);
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(crate);
        scene.Run(30);

        // Each frame moves the pusher by 2/60 m, which is 2 m/s; after 90 frames it has gone 3 m,
        // from x = -2 to 1.
        for (var i = 0; i < 90; i++)
        {
            pusher.Transform.Position += new Vector3(2f / 60f, 0, 0);
            scene.Run(1);
        }

        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f);
        // The pusher's front face ends at 1 + 0.25 = 1.25 and the crate is 0.5 deep from centre to
        // face, so a crate that was pushed all the way sits near 1.75 or beyond.
        Assert.True(crate.Transform.Position.X > 1.5f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void Frozen_rotation_axes_do_not_turn()
    {
        using var scene = new PhysicsScene();
        var block = scene.Box("Block", Vector3.Zero, new Vector3(1, 2, 1));
        var body = PhysicsScene.Body(block, gravity: false);
        body.FreezeRotationX = true;
        body.FreezeRotationZ = true;

        // The torque asks for 3 rad/s about all three axes at once, so a frozen axis that leaked
        // would tip the block within the half second.
        body.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        scene.RunSeconds(0.5);

        var up = Vector3.Transform(Vector3.UnitY, block.Transform.Rotation);
        // A block that has only turned about Y keeps its up vector at (0, 1, 0); 0.9999 allows a
        // tilt of about 0.8 degrees. Half a second at 3 rad/s is some 86 degrees about Y, well
        // past the 30 asked for below.
        Assert.True(up.Y > 0.9999f, $"the block tipped to {up}");
        Assert.True(Maths.QuaternionAngle(Quaternion.Identity, block.Transform.Rotation) > 30f, "it still turns about the free axis");
    }

    /// <summary>
    /// Rows hold the yaw, the force in the body's own axes, the mode, the mass and the world
    /// velocity expected. A yaw of 90 degrees takes own +Z to world +X and own +X to world -Z.
    /// VelocityChange and Acceleration ignore the mass, while Impulse divides by it: 4 on 2 kg
    /// gives 2 m/s, backwards at a yaw of 180.
    /// </summary>
    public static TheoryData<float, Vector3, ForceMode, float, Vector3> RelativeForces => new()
    {
        { 0f, new Vector3(0, 0, 2), ForceMode.VelocityChange, 1f, new Vector3(0, 0, 2) },
        { 90f, new Vector3(0, 0, 2), ForceMode.VelocityChange, 1f, new Vector3(2, 0, 0) },
        { 90f, new Vector3(2, 0, 0), ForceMode.VelocityChange, 1f, new Vector3(0, 0, -2) },
        { 180f, new Vector3(0, 0, 4), ForceMode.Impulse, 2f, new Vector3(0, 0, -2) },
        // A force acts over one step of 0.02 s: 100 N on 2 kg gives 1 m/s.
        { 90f, new Vector3(0, 0, 100), ForceMode.Force, 2f, new Vector3(1, 0, 0) },
        { 90f, new Vector3(0, 0, 100), ForceMode.Acceleration, 2f, new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(RelativeForces))]
    public void A_relative_force_pushes_along_the_bodys_own_axes(float yaw, Vector3 localForce, ForceMode mode, float mass, Vector3 expectedVelocity)
    {
        using var scene = new PhysicsScene();
        var raft = scene.Box("Raft", Vector3.Zero, new Vector3(1, 0.2f, 2));
        raft.Transform.Rotation = Maths.Euler(0, yaw, 0);
        var body = PhysicsScene.Body(raft, gravity: false, mass: mass);
        // Drag would eat part of the velocity before it is read and blur the comparison.
        body.Drag = 0f;
        scene.Run(1);

        body.AddRelativeForce(localForce, mode);
        // Two frames last 0.033 s, so at least one step of 0.02 s runs after the call. The force
        // must count for a single step: acting on for a second one would double the velocity
        // expected for Force and Acceleration.
        scene.Run(2);

        Assert.True(Vector3.Distance(expectedVelocity, body.Velocity) < 0.02f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void A_relative_torque_turns_about_the_bodys_own_axis()
    {
        using var scene = new PhysicsScene();
        var raft = scene.Box("Raft", Vector3.Zero, new Vector3(1, 0.2f, 2));
        raft.Transform.Rotation = Maths.Euler(90, 0, 0);
        var body = PhysicsScene.Body(raft, gravity: false);
        scene.Run(1);

        body.AddRelativeTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        scene.Run(2);

        // The raft's own up points along world -Z once it is pitched by 90 degrees.
        var spin = Maths.Normalised(body.AngularVelocity);
        // Turning about the own up axis leaves that axis where it is, so it can be compared after
        // the raft has turned. Only the direction is compared, which makes the rate of spin
        // irrelevant.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, raft.Transform.Rotation), spin) < 0.05f, $"spin axis {spin}");
    }

    [Fact]
    public void No_step_runs_while_the_time_scale_is_zero()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        PhysicsScene.Body(ball);
        scene.Run(2);
        // Two frames have already run, so the ball is falling when time stops; a step that slipped
        // through would change its height as well as the count.
        var steps = scene.World.StepCount;
        var height = ball.Transform.Position.Y;

        scene.Engine.Clock.TimeScale = 0f;
        scene.Run(60);

        Assert.Equal(steps, scene.World.StepCount);
        Assert.Equal(height, ball.Transform.Position.Y);

        scene.Engine.Clock.TimeScale = 1f;
        scene.Run(30);

        // The fall must go on once time runs again, which shows that the pause held the body back
        // without stopping it for good.
        Assert.True(ball.Transform.Position.Y < height - 0.5f);
    }

    [Fact]
    public void Settings_given_before_the_body_exists_are_kept_until_it_does()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", Vector3.Zero, 0.5f);
        // The object is switched off before it gets its body, so the velocity below is given while
        // nothing is being simulated and has to be remembered by the component.
        ball.SetActive(false);
        var body = PhysicsScene.Body(ball, gravity: false);
        body.Velocity = new Vector3(0, 0, 3);
        scene.Run(30);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);

        ball.SetActive(true);
        scene.RunSeconds(1);

        // One second at 3 m/s gives 3 m. The range leaves room for the start and for a step that
        // falls on the edge of the last frame.
        Assert.InRange(ball.Transform.Position.Z, 2.8f, 3.1f);
    }

    [Fact]
    public void Setting_a_dynamic_bodys_transform_places_it_there()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", Vector3.Zero, 0.5f);
        var body = PhysicsScene.Body(ball, gravity: false);
        body.Velocity = new Vector3(1, 0, 0);
        scene.Run(30);

        // By now the ball has drifted for half a second. Placing it at x = 10 must replace that
        // position, and the 3 frames after it add only about 0.05 m at 1 m/s.
        ball.Transform.Position = new Vector3(10, 0, 0);
        scene.Run(3);

        Assert.InRange(ball.Transform.Position.X, 10f, 10.1f);
        // Being placed is not being pushed: the 10 m jump must not show up as speed, and the old
        // velocity must survive it exactly.
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_body_arrives_at_the_next_step_and_its_transform_follows(bool kinematic)
    {
        using var scene = new PhysicsScene();
        var lift = scene.Box("Lift", Vector3.Zero, new Vector3(2, 0.2f, 2));
        var body = PhysicsScene.Body(lift, kinematic: kinematic, gravity: false);
        scene.Run(3);

        body.MovePosition(new Vector3(0, 0.5f, 0));
        body.MoveRotation(Maths.Euler(0, 30, 0));
        // The two Move calls only ask for a pose; the transform stays put until a step has run.
        Assert.Equal(Vector3.Zero, lift.Transform.Position);
        // A frame exactly one step long is enough for the move to arrive, for a kinematic and a
        // dynamic body alike.
        scene.Engine.Frame(Clock.PhysicsStep);

        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), lift.Transform.Position) < 1e-3f, $"at {lift.Transform.Position}");
        Assert.True(Maths.QuaternionAngle(Maths.Euler(0, 30, 0), lift.Transform.Rotation) < 0.1f);
        scene.Run(10);
        // Ten more frames show that no speed is left over from the move; a dynamic body that kept
        // any would drift on, since gravity and contacts are absent.
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), lift.Transform.Position) < 1e-3f, $"drifted to {lift.Transform.Position}");
    }

    /// <summary>
    /// The expected speeds fit a step that divides the velocity by 1 + drag * 0.02, taken 50 times:
    /// 4 / 1.02^50 is about 1.49 and 4 / 1.1^50 about 0.034. The step size matters here: a smooth
    /// decay at drag 5 would leave 0.027, outside the 3% allowed.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 1.49f)]
    [InlineData(5f, 0.034f)]
    public void Drag_takes_its_share_of_the_velocity_every_second(float drag, float speedAfterOneSecond)
    {
        using var scene = new PhysicsScene();
        var puck = scene.Sphere("Puck", Vector3.Zero, 0.2f);
        var body = PhysicsScene.Body(puck, gravity: false);
        body.Drag = drag;
        body.Velocity = new Vector3(4, 0, 0);

        scene.RunSeconds(1);

        Assert.InRange(body.Velocity.Length(), speedAfterOneSecond * 0.97f, speedAfterOneSecond * 1.03f);
    }

    /// <summary>
    /// The number is how many other bodies join the world while this one sleeps. They start at x =
    /// 5 or further, clear of the ball at 0, so nothing but their arrival could wake it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_body_put_to_sleep_rests_until_woken(int joining)
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", new Vector3(0, 10, 0), 0.5f);
        var body = PhysicsScene.Body(ball);
        scene.Run(3);

        body.Sleep();
        // The height is read a few frames after Sleep, so that what is compared later is the
        // settled one. The ball hangs at 10 m with gravity on, so any step that moved it would
        // show.
        scene.Run(3);
        var height = ball.Transform.Position.Y;
        scene.Run(30);
        Assert.True(body.IsSleeping);
        Assert.Equal(height, ball.Transform.Position.Y);

        // Bodies joining the world leave one at rest alone.
        for (var i = 0; i < joining; i++) PhysicsScene.Body(scene.Sphere("Other" + i, new Vector3(5 + i, 10, 0), 0.5f));
        scene.Run(3);
        Assert.True(body.IsSleeping);
        Assert.Equal(height, ball.Transform.Position.Y);

        // The ball must fall again after WakeUp, which also proves that gravity was on and only
        // sleep was holding it.
        body.WakeUp();
        scene.Run(30);
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.Y < height - 0.5f);
    }

    [Fact]
    public void Bodies_meeting_for_the_first_time_in_play_cost_no_bytes_each()
    {
        // Balls in pairs roll on the ground towards each other, as walkers meet on a street. Half the pairs meet at
        // once, before the count; the others a moment later, the first time the physics world learns that those
        // bodies touch. The bytes of that moment must not grow with the number of bodies meeting (the world's own
        // one-off growth aside), so a crowd of 8 pairs and one of 40 allocate alike.
        static (long Bytes, List<(SceneObject Left, SceneObject Right)> Pairs) Meet(int count)
        {
            using var scene = new PhysicsScene();
            // The ground grows with the number of pairs, which stand in lanes 4 m apart along z: 8
            // pairs span -16 to 12 on a ground reaching from -21 to 21.
            scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 4 * count + 10));
            SceneObject Ball(string name, float x, float z, float speed)
            {
                var ball = scene.Sphere(name, new Vector3(x, 0.5f, z), 0.5f);
                PhysicsScene.Body(ball).Velocity = new Vector3(speed, 0, 0);
                return ball;
            }
            var pairs = new List<(SceneObject Left, SceneObject Right)>();
            for (var pair = 0; pair < count; pair++)
            {
                // Two balls close in at 6 m/s and touch when their centres are 1 m apart. From 2 m
                // apart that takes about 0.17 s, before the count starts at 0.4 s; from 4 m apart
                // it takes 0.5 s, inside the counted stretch.
                var apart = pair % 2 == 0 ? 1f : 2f;
                var z = 4f * (pair - count / 2);
                pairs.Add((Ball($"Left{pair}", -apart, z, 3f), Ball($"Right{pair}", apart, z, -3f)));
            }
            scene.RunSeconds(0.4);
            // The counter covers this thread alone, so the comparison holds for work done on the
            // thread that runs the frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.RunSeconds(0.7);
            return (GC.GetAllocatedBytesForCurrentThread() - before, pairs);
        }
        // The first run is thrown away: it pays for compiling the code and for setting up statics,
        // which would otherwise be charged to the small crowd.
        Meet(8);

        var few = Meet(8);
        var many = Meet(40);

        // Four pairs meet during the count in the small crowd and twenty in the large one, so even
        // one byte per meeting would make these differ.
        Assert.Equal(few.Bytes, many.Bytes);
        // They met, rather than passed through each other.
        Assert.All(many.Pairs, p => Assert.InRange(p.Right.Transform.Position.X - p.Left.Transform.Position.X, 0.95f, 1.5f));
    }

    [Fact]
    public void A_thrown_copy_starts_where_it_was_placed_and_flies_on_its_own()
    {
        using var scene = new PhysicsScene();
        var template = new SceneObject("Blade");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.02f, 0.3f);
        template.AddComponent<Rigidbody>().UseGravity = false;
        // The copy is placed and turned as it is made. A yaw of 90 degrees makes its forward +X,
        // the way it is then thrown.
        var first = SceneObject.Instantiate(template, new Vector3(5, 1, 0), Maths.Euler(0, 90, 0));
        first.GetComponent<Rigidbody>()!.Velocity = first.Transform.Forward * 20f;
        scene.Run(6);
        // This copies a blade already in flight, not the template. The copy must start from the
        // place given here, and not from where the first blade is by now.
        var second = SceneObject.Instantiate(first, new Vector3(-5, 1, 0), Maths.Euler(0, -90, 0));
        second.GetComponent<Rigidbody>()!.Velocity = second.Transform.Forward * 20f;

        scene.RunSeconds(0.5);

        // The first blade has flown for 6 frames plus half a second, 0.6 s at 20 m/s or 12 m; the
        // second only for the half second, 10 m the other way.
        Assert.InRange(first.Transform.Position.X, 5 + 20 * 0.6f - 0.5f, 5 + 20 * 0.6f + 0.5f);
        Assert.InRange(second.Transform.Position.X, -5 - 20 * 0.5f - 0.5f, -5 - 20 * 0.5f + 0.5f);
        Assert.Equal(1f, first.Transform.Position.Y, 3);
        // Only the two copies count as bodies; the template they come from must not join the
        // world.
        Assert.Equal(2, scene.World.BodyCount);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_the_same_place()
    {
        // The arrays are compared element by element with no tolerance, so any dependence on time,
        // hashing order or leftovers of the earlier run shows up.
        Assert.Equal(Pile(), Pile());

        static Vector3[] Pile()
        {
            using var scene = new PhysicsScene();
            scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var bodies = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                // The remainders stagger the pieces sideways and each starts 0.9 m above the last,
                // so they land on one another: piece 5 starts at (0.4, 5.5, -0.15). Many uneven
                // contacts make small differences grow.
                var position = new Vector3((i % 3) * 0.4f - 0.4f, 1 + i * 0.9f, (i % 4) * 0.3f - 0.45f);
                var piece = i % 2 == 0 ? scene.Sphere("Piece" + i, position, 0.35f) : scene.Box("Piece" + i, position, new Vector3(0.6f, 0.5f, 0.7f));
                var body = PhysicsScene.Body(piece, mass: 1 + i % 3);
                body.AngularVelocity = new Vector3(i, 0, -i) * 0.3f;
                bodies.Add(piece);
            }
            scene.RunSeconds(4);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
    }
}
