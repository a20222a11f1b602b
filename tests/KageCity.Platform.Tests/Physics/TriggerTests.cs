/*
 * Checks when trigger volumes report enter, stay and exit, to whom, and at what cost. A test
 * places colliders in its own PhysicsScene, attaches logs with PhysicsScene.Listen, runs frames
 * and then reads the lines in the order they came. Stays come once per physics step of 0.02 s
 * while frames last 1/60 s, so their numbers are checked as ranges or dropped with Without. Two
 * nested behaviours, Counter and Pacer, replace the logs where allocated bytes are counted.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Physics;

[Collection("Allocation")]
public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_zone_enters_stays_and_exits_on_both_sides()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = PhysicsScene.Listen(zone);
        var ball = scene.Sphere("Ball", new Vector3(-4, 0, 0), 0.25f);
        var body = PhysicsScene.Body(ball, gravity: false);
        var ballLog = PhysicsScene.Listen(ball);
        // At 4 m/s the ball goes from x = -4 to 8 in three seconds. With its radius of 0.25 it
        // overlaps the zone from -1.25 to 1.25, so it is well clear at both ends.
        body.Velocity = new Vector3(4, 0, 0);

        scene.RunSeconds(3);

        Assert.Equal("enter Ball", zoneLog.Lines.First());
        Assert.Equal("exit Ball", zoneLog.Lines.Last());
        Assert.Equal(1, zoneLog.Count("enter Ball"));
        Assert.Equal(1, zoneLog.Count("exit Ball"));
        // About 2.5 m of zone at 4 m/s is some 30 steps of 0.02 s.
        Assert.InRange(zoneLog.Count("stay Ball"), 25, 35);
        // Both sides must hear the same events in the same order, each naming the other.
        Assert.Equal(zoneLog.Lines.Select(l => l.Replace("Ball", "Zone")), ballLog.Lines);
    }

    public static TheoryData<string> Endings => new() { "switch the collider off", "deactivate its object", "destroy its object" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_a_collider_inside_a_zone_sends_one_exit(string ending)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = PhysicsScene.Listen(zone);
        var crate = scene.Box("Crate", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(crate, kinematic: true);
        var crateLog = PhysicsScene.Listen(crate);
        scene.Run(10);
        Assert.Equal(1, zoneLog.Count("enter Crate"));

        // The three cases differ in what is left afterwards: an object that is still live, one
        // that is switched off and one that is destroyed.
        switch (ending)
        {
            case "switch the collider off": crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate its object": crate.SetActive(false); break;
            default: SceneObject.Destroy(crate); break;
        }
        var staysBefore = zoneLog.Count("stay Crate");
        scene.Run(10);

        Assert.Equal("exit Crate", zoneLog.Lines.Last());
        Assert.Equal(1, zoneLog.Count("exit Crate"));
        // A single stay is still accepted after the ending, but no more than that.
        Assert.InRange(zoneLog.Count("stay Crate") - staysBefore, 0, 1);
        // Only a collider switched off on a live object lets that object hear its own exit.
        Assert.Equal(ending == "switch the collider off", crateLog.Lines.Contains("exit Zone"));
    }

    [Fact]
    public void A_volume_on_a_child_of_a_rigid_body_reports_on_the_child_and_on_the_body()
    {
        using var scene = new PhysicsScene();
        var player = scene.Object("Player", new Vector3(0, 0, 0));
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        PhysicsScene.Body(player, kinematic: true);
        var playerLog = PhysicsScene.Listen(player);
        // The helper takes places in world space, also for a child. The hand reaches to z = 0.75
        // and the enemy begins at 2.5, so nothing may be reported yet.
        var hand = scene.Sphere("Hand", new Vector3(0, 1.2f, 0.6f), 0.15f, trigger: true, parent: player.Transform);
        var handLog = PhysicsScene.Listen(hand);
        var enemy = scene.Box("Enemy", new Vector3(0, 1, 3), new Vector3(1, 2, 1));
        var enemyLog = PhysicsScene.Listen(enemy);
        scene.Run(5);
        Assert.Empty(handLog.Lines);

        // The body carries the hand into the enemy.
        player.Transform.Position = new Vector3(0, 0, 2);
        scene.Run(3);

        // Moving the player by 2 puts the hand at z = 2.6, inside the enemy. The hand hears it,
        // and so does the player, whose body the hand belongs to.
        Assert.Equal(1, handLog.Count("enter Enemy"));
        Assert.Equal(1, playerLog.Count("enter Enemy"));
        // The enemy is told of the child that touched it, not of the body that carries it. The
        // line below checks that the player does not hear its own hand.
        Assert.Equal(1, enemyLog.Count("enter Hand"));
        Assert.DoesNotContain(playerLog.Lines, l => l.EndsWith("Hand"));
    }

    [Fact]
    public void A_volume_follows_the_animated_child_it_sits_on()
    {
        using var scene = new PhysicsScene();
        var player = scene.Object("Player", Vector3.Zero);
        PhysicsScene.Body(player, kinematic: true);
        var arm = scene.Object("Arm", new Vector3(0, 1, 0), player.Transform);
        // Given in world space, the hand is 1.4 m in front of the arm. A yaw of 90 degrees swings
        // it to (1.4, 1, 0), inside the target, which spans x from 1.25 to 1.75.
        var hand = scene.Sphere("Hand", new Vector3(0, 1, 1.4f), 0.1f, trigger: true, parent: arm.Transform);
        var handLog = PhysicsScene.Listen(hand);
        scene.Box("Target", new Vector3(1.5f, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Run(3);

        // A punch swings the arm about the shoulder so that the hand points at the target.
        arm.Transform.LocalRotation = Maths.Euler(0, 90, 0);
        // The body itself never moves here, only a child between it and the hand, so the volume
        // must be placed from the child's own pose.
        scene.Run(2);
        arm.Transform.LocalRotation = Quaternion.Identity;
        scene.Run(2);

        Assert.Equal(new[] { "enter Target", "exit Target" }, handLog.Without("stay"));
    }

    [Fact]
    public void A_crate_asleep_in_a_zone_does_not_leave_it()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var zoneLog = PhysicsScene.Listen(zone);
        var crate = scene.Box("D_crate", new Vector3(0, 1.5f, 0), Vector3.One);
        var body = PhysicsScene.Body(crate);

        scene.RunSeconds(4);
        // The stays are counted from here on, when the crate has had four seconds to settle and
        // fall asleep.
        var stays = zoneLog.Count("stay D_crate");
        scene.RunSeconds(1);

        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "enter D_crate" }, zoneLog.Without("stay"));
        // One second holds 50 steps, and each must still report the sleeping crate.
        Assert.InRange(zoneLog.Count("stay D_crate") - stays, 45, 55);
    }

    [Fact]
    public void A_zone_that_starts_listening_after_a_crate_fell_asleep_in_it_hears_the_crate()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var crate = scene.Box("D_crate", new Vector3(0, 1.5f, 0), Vector3.One);
        var body = PhysicsScene.Body(crate);
        scene.RunSeconds(4);
        Assert.True(body.IsSleeping);

        // The crate entered long ago with nobody listening. The new listener must still get an
        // enter first and then a stay for each step, without the crate being woken.
        var zoneLog = PhysicsScene.Listen(zone);
        scene.RunSeconds(1);

        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "enter D_crate" }, zoneLog.Without("stay"));
        Assert.InRange(zoneLog.Count("stay D_crate"), 45, 55);
    }

    /// <summary>
    /// Where the listener sits: nowhere, on the first sight sphere, on the object that carries that
    /// sphere's body, on the other sphere, or on the other sphere's body after some frames have
    /// run.
    /// </summary>
    public enum Listener { Nobody, OwnObject, BodyObject, OtherSide, AddedLater }

    [Theory]
    [InlineData(Listener.Nobody, false)]
    [InlineData(Listener.OwnObject, true)]
    [InlineData(Listener.BodyObject, true)]
    [InlineData(Listener.OtherSide, true)]
    [InlineData(Listener.AddedLater, true)]
    public void Two_sight_spheres_are_tested_against_each_other_only_while_somebody_hears_them(Listener listener, bool hears)
    {
        using var scene = new PhysicsScene();
        // Makes a kinematic body with a sight sphere of radius 3 on a child. The two stand 4 m
        // apart, less than the 6 m at which the spheres would part, so they overlap throughout.
        SceneObject Walker(string name, float x)
        {
            var root = scene.Object(name, new Vector3(x, 0, 0));
            PhysicsScene.Body(root, kinematic: true);
            return scene.Sphere(name + "Sight", new Vector3(x, 1, 0), 3f, trigger: true, parent: root.Transform);
        }
        var first = Walker("First", 0);
        var second = Walker("Second", 4);
        var log = listener switch
        {
            Listener.OwnObject => PhysicsScene.Listen(first),
            Listener.BodyObject => PhysicsScene.Listen(first.Parent!),
            Listener.OtherSide => PhysicsScene.Listen(second),
            _ => null,
        };

        scene.Run(5);
        if (listener == Listener.AddedLater)
        {
            // Nobody listens yet, so the overlapping pair must not have been tested even once; the
            // listener added next has to start the tests.
            Assert.Equal(0, scene.World.TriggerTests);
            log = PhysicsScene.Listen(second.Parent!);
        }
        scene.Run(5);

        Assert.Equal(hears, scene.World.TriggerTests > 0);
        // Wherever the listener sits it must hear exactly one enter, not a second one through the
        // body.
        if (log is not null) Assert.Equal(1, log.Lines.Count(l => l.StartsWith("enter ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Steady_steps_of_a_crowd_walking_through_zones_and_each_other_allocate_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        for (var i = 0; i < 6; i++) scene.Box("Zone" + i, new Vector3(-25 + 10 * i, 1, 0), new Vector3(3, 2, 30), trigger: true).AddComponent<Counter>();
        for (var i = 0; i < 30; i++)
        {
            // The walkers start 2 m apart along x in five lanes, z from -12 to 12. Their sight
            // spheres of radius 3 therefore keep overlapping one another as well as the zones.
            var walker = scene.Object("Walker" + i, new Vector3(-30 + 2 * i, 0.6f, -12 + i % 5 * 6));
            walker.AddComponent<SphereCollider>().Radius = 0.5f;
            PhysicsScene.Body(walker, kinematic: true, gravity: false);
            scene.Sphere("Sight", walker.Transform.Position + Vector3.UnitY, 3f, trigger: true, parent: walker.Transform);
            walker.AddComponent<Pacer>();
            walker.AddComponent<Counter>();
        }
        // Crates at rest on the ground keep their contacts (Jitter itself allocates when moving bodies start or stop touching).
        for (var i = 0; i < 5; i++)
        {
            var crate = scene.Box("Crate" + i, new Vector3(-20 + 10 * i, 0.5f, 20), Vector3.One);
            PhysicsScene.Body(crate);
            crate.AddComponent<Counter>();
        }
        // The first three seconds let lists reach their full size and code get compiled, so that
        // the counted stretch holds only steady work.
        scene.RunSeconds(3);
        // The total is never reset, so what was heard during the counted stretch is found by
        // subtraction.
        var heard = Counter.Total;

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.RunSeconds(3);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this the test would also pass in a world where nothing met and nothing was
        // reported.
        Assert.True(Counter.Total - heard > 1000, "the crowd meets the zones and each other");
    }

    /// <summary>Counts what it hears without keeping anything, so that it allocates nothing itself.</summary>
    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Each thread keeps its own total, so scenes run by tests on other threads do not add to
        /// it.
        /// </summary>
        [ThreadStatic] public static long Total;

        protected internal override void OnTriggerEnter(Collider other) => Total++;
        protected internal override void OnTriggerStay(Collider other) => Total++;
        protected internal override void OnTriggerExit(Collider other) => Total++;
        protected internal override void OnContactEnter(Contact contact) => Total++;
    }

    /// <summary>Walks its object back and forth along x through the zones.</summary>
    private sealed class Pacer : Behaviour
    {
        private float direction = 1f;

        protected internal override void OnPhysicsStep()
        {
            var position = Transform.Position;
            // The direction is taken from the side the object is on, not flipped: at x = 30.05 it
            // becomes -1 and stays -1 on a further step outside. Flipping it each time could leave
            // the object trembling at the edge.
            if (MathF.Abs(position.X) > 30f) direction = -MathF.Sign(position.X);
            Transform.Position = position + new Vector3(direction * 0.1f, 0, 0);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_at_rest_is_still_met_by_a_body_passing_through_it(bool restingFirst)
    {
        using var scene = new PhysicsScene();
        SceneObject Sleeper() { var s = scene.Box("Sleeper", Vector3.Zero, new Vector3(1, 2, 1), trigger: true); PhysicsScene.Body(s, kinematic: true); return s; }
        SceneObject Walker() { var w = scene.Sphere("Walker", new Vector3(-4, 0, 0), 0.3f); PhysicsScene.Body(w, kinematic: true); return w; }
        // Which one the world met first decides which reports a pair of two bodies.
        var sleeper = restingFirst ? Sleeper() : null;
        var walker = Walker();
        // Builds the sleeper here only if it was not built before the walker, so each case makes
        // both objects once, in opposite orders.
        sleeper ??= Sleeper();
        var log = PhysicsScene.Listen(sleeper);
        // Half a second without any movement gives the kinematic body time to count as being at
        // rest before the walker sets off.
        scene.Run(30);

        for (var i = 0; i < 80; i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Run(1);
        }

        Assert.Equal(new[] { "enter Walker", "exit Walker" }, log.Without("stay"));
        // The walker overlaps the box from x = -0.8 to 0.8. At 0.1 m a frame that is 16 frames or
        // 0.27 s, about 13 steps.
        Assert.InRange(log.Count("stay Walker"), 10, 20);
    }

    [Fact]
    public void A_kinematic_body_at_rest_in_a_zone_stays_in_it_and_leaves_when_the_zone_goes_or_moves()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var sleeper = scene.Box("Sleeper", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(sleeper, kinematic: true);
        var log = PhysicsScene.Listen(sleeper);
        scene.Run(30);
        Assert.Equal(new[] { "enter Zone" }, log.Without("stay"));
        // 30 frames are half a second or 25 steps, so a body that does not move keeps being told
        // that it is in the zone.
        Assert.InRange(log.Count("stay Zone"), 20, 30);

        // Frames run while the zone is off, so its going is noticed and sends an exit; switching
        // it on again then counts as a new entry.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Run(10);
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        scene.Run(10);
        // The zone reaches 2 m from its centre, so at x = 10 it has left the sleeper behind,
        // although the sleeper itself has not moved.
        zone.Transform.Position = new Vector3(10, 0, 0);
        scene.Run(10);

        Assert.Equal(new[] { "enter Zone", "exit Zone", "enter Zone", "exit Zone" }, log.Without("stay"));
    }

    /// <summary>
    /// After the description the columns say whether the first has a body, whether the first and
    /// the second are triggers, whether both share one body, and whether reports are expected.
    /// Moving means carried by a kinematic body; nothing changes place during the test.
    /// </summary>
    [Theory]
    [InlineData("a moving trigger meets a static trigger", true, true, true, false, true)]
    [InlineData("a moving solid meets a static trigger", true, false, true, false, true)]
    [InlineData("a moving trigger meets a static solid", true, true, false, false, true)]
    [InlineData("a static trigger meets a static solid", false, true, false, false, false)]
    [InlineData("two static triggers meet", false, true, true, false, false)]
    [InlineData("a trigger meets a solid of its own body", true, true, false, true, false)]
    public void Pairs_report_when_one_side_moves_with_a_rigid_body(string meeting, bool firstMoves, bool firstTrigger, bool secondTrigger, bool sameBody, bool reports)
    {
        using var scene = new PhysicsScene();
        var first = scene.Sphere("First", Vector3.Zero, 1f, trigger: firstTrigger);
        // The box overlaps the sphere in every row, so a missing report comes from the kind of
        // pair and not from distance. As a child of the sphere it belongs to the same body.
        var second = scene.Box("Second", new Vector3(0.5f, 0, 0), Vector3.One, trigger: secondTrigger, parent: sameBody ? first.Transform : null);
        if (firstMoves) PhysicsScene.Body(first, kinematic: true);
        var firstLog = PhysicsScene.Listen(first);
        var secondLog = PhysicsScene.Listen(second);

        scene.Run(5);

        Assert.True(reports == firstLog.Lines.Contains("enter Second"), meeting);
        Assert.True(reports == secondLog.Lines.Contains("enter First"), meeting);
        // Pairs that should be silent must send nothing at all, not even a stay or an exit.
        if (!reports) Assert.Empty(firstLog.Lines.Concat(secondLog.Lines));
    }

    [Fact]
    public void Switching_a_trigger_off_and_on_between_steps_changes_nothing()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = PhysicsScene.Listen(zone);
        var ball = scene.Sphere("Ball", Vector3.Zero, 0.5f);
        PhysicsScene.Body(ball, kinematic: true);
        scene.Run(5);

        var collider = zone.GetComponent<BoxCollider>()!;
        // No frame runs between the two lines, so no step sees the collider switched off and no
        // exit or second enter may be sent.
        collider.Enabled = false;
        collider.Enabled = true;
        scene.Run(5);

        Assert.Equal(new[] { "enter Ball" }, zoneLog.Without("stay"));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_hear()
    {
        using var scene = new PhysicsScene { ExceptionsExpected = true };
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // The throwing behaviour sits on the same object as the log, so the log hears the ball
        // only if the exception is caught for that one receiver.
        zone.AddComponent<ThrowsOnEnter>();
        var zoneLog = PhysicsScene.Listen(zone);
        var ball = scene.Sphere("Ball", Vector3.Zero, 0.5f);
        PhysicsScene.Body(ball, kinematic: true);
        var ballLog = PhysicsScene.Listen(ball);

        scene.Run(3);

        // It throws on enter alone, and the ball enters once, so one exception is expected over
        // the three frames. The logged line names the object, the behaviour and the message that
        // failed.
        Assert.Equal(1, scene.Engine.Log.ExceptionCount);
        Assert.True(scene.Engine.Log.Contains("Zone (ThrowsOnEnter.TriggerEnter)"));
        Assert.Equal(1, zoneLog.Count("enter Ball"));
        Assert.Equal(1, ballLog.Count("enter Zone"));
    }

    private sealed class ThrowsOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken zone");
    }
}
