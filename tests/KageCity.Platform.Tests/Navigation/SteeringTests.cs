/*
 * Checks how a steering component leads a navigation agent to a target and how a locomotion
 * component reports that motion as forward and turn amounts. Character builds a new floor, agent
 * and steering for each test. The tests then set a target, through Target or TargetObject, and
 * step frames, because nothing moves until the scene runs. The results are read from the agent's
 * transform, path and velocity, so setting, running and asserting must keep that order.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Platform.Tests.Navigation;

public class SteeringTests
{
    /// <summary>
    /// With the default stopping distance of 0 the agent is expected to end on the target itself; a
    /// test that wants it to halt short passes its own distance.
    /// </summary>
    private static (NavigationScene Scene, NavigationAgent Agent, SteeringComponent Steering) Character(Vector3 at, float stoppingDistance = 0f)
    {
        var scene = new NavigationScene();
        scene.Floor(40f, 40f);
        var agent = scene.Agent("Character", at, speed: 3f, stoppingDistance: stoppingDistance);
        var steering = agent.SceneObject.AddComponent<SteeringComponent>();
        return (scene, agent, steering);
    }

    [Fact]
    public void Steering_with_no_target_stands_still()
    {
        var (scene, agent, _) = Character(new Vector3(2f, 0f, 3f));

        scene.Run(3);

        Assert.Equal(new Vector3(2f, 0f, 3f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    public enum LoseTarget { Cleared, Destroyed, SteeringSwitchedOff }

    [Theory]
    [InlineData(LoseTarget.Cleared)]
    [InlineData(LoseTarget.Destroyed)]
    [InlineData(LoseTarget.SteeringSwitchedOff)]
    public void A_character_losing_its_steering_target_stops_where_it_is(LoseTarget how)
    {
        var (scene, agent, steering) = Character(new Vector3(-10f, 0f, 0f));
        var target = scene.Marker("Target", new Vector3(10f, 0f, 0f));
        steering.TargetObject = target;
        scene.Run(1);
        // Without a path at this point, the later check that the path is gone would pass even if
        // losing the target did nothing.
        Assert.True(agent.HasPath);

        switch (how)
        {
            case LoseTarget.Cleared: steering.Target = null; break;
            case LoseTarget.Destroyed: SceneObject.Destroy(target); break;
            case LoseTarget.SteeringSwitchedOff: steering.Enabled = false; break;
        }
        // A tenth of a second lets the loss take effect before the position is sampled; at 3 m/s,
        // an agent still walking would then move about 6 m in the next two seconds.
        scene.Run(0.1);
        var stoppedAt = agent.Transform.Position;
        scene.Run(2);

        Assert.False(agent.HasPath);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        // About 1.1 s at 3 m/s from x = -10 gives at most -6.7, so the range shows that it did set
        // off and did not go on to the target at 10.
        Assert.InRange(stoppedAt.X, -8f, 0f);
    }

    [Fact]
    public void Steering_follows_a_moving_target_and_stops_within_reach_when_it_stops()
    {
        var (scene, agent, steering) = Character(new Vector3(2f, 0f, -12f), stoppingDistance: 1f);
        scene.Box("Pillar", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var target = scene.Marker("Target", new Vector3(-8f, 0f, 3f));
        steering.Target = target.Transform;

        // The target walks east past the pillar at 1.5 m/s for 10 s; the character keeps up.
        var closest = float.MaxValue;
        for (var frame = 0; frame < 600; frame++)
        {
            // The position is worked out from the frame number, so no rounding error adds up:
            // frame 0 is at x = -8 and frame 599 at about 6.98.
            target.Transform.Position = new Vector3(-8f + 1.5f * frame / 60f, 0f, 3f);
            scene.Engine.Frame(NavigationScene.Frame);
            // Indexing the last corner of an empty path would throw, so the first two frames are
            // left for the path to appear.
            if (frame < 2) continue;
            // The path is planned again when the target has moved a twentieth of the way, or at all in half a second.
            var end = agent.PathCorners[^1];
            // The allowance is a fixed 0.3 m, a twentieth of the distance, and half a second of
            // the target's walk. At 10 m apart that is 0.3 + 0.5 + 0.75 = 1.55 m.
            var lag = 0.3f + 0.05f * NavigationScene.Flat(agent.Transform.Position, target.Transform.Position) + 1.5f * 0.5f;
            Assert.True(NavigationScene.Flat(end, target.Transform.Position) < lag, $"frame {frame}: the path ends at {end}, the target is at {target.Transform.Position}");
            // Only the second half counts, since the character starts about 18 m away and needs
            // time to catch up.
            if (frame > 300) closest = MathF.Min(closest, NavigationScene.Flat(agent.Transform.Position, target.Transform.Position));
        }
        scene.AssertNoExceptions();
        Assert.True(closest < 3f, $"the character keeps up: {closest}");

        scene.Run(1);
        Assert.True(scene.RunUntil(() => agent.HasArrived, 5));
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        Assert.InRange(NavigationScene.Flat(agent.Transform.Position, target.Transform.Position), 0.9f, 1.1f);
    }

    [Fact]
    public void A_target_moved_behind_a_wall_is_reached_round_the_wall()
    {
        var (scene, agent, steering) = Character(new Vector3(-5f, 0f, 0f));
        var wall = new Vector3(0f, 1.5f, 0f);
        var wallSize = new Vector3(1f, 3f, 16f);
        scene.Box("Wall", wall, wallSize);
        var target = scene.Marker("Target", new Vector3(-5f, 0f, 5f));
        steering.Target = target.Transform;
        // The first target is on the character's own side, so a path is already being walked when
        // the target jumps across and has to be replaced.
        scene.Run(1);

        target.Transform.Position = new Vector3(5f, 0f, 0f);
        var previous = agent.Transform.Position;
        var arrived = scene.RunUntil(() =>
        {
            var now = agent.Transform.Position;
            // Each frame's movement is tested as a segment, because a character that walked
            // through the wall would also arrive.
            Assert.False(NavigationScene.CrossesBox(previous, now, wall, wallSize));
            previous = now;
            return agent.HasArrived;
        }, 20);

        Assert.True(arrived);
        Assert.True(NavigationScene.Flat(agent.Transform.Position, target.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Locomotion_reports_the_share_of_run_speed_while_walking_and_none_once_arrived(float share)
    {
        var (scene, agent, steering) = Character(new Vector3(-10f, 0f, 0f));
        agent.RunSpeed = 4f;
        agent.SpeedShare = share;
        var locomotion = agent.SceneObject.AddComponent<LocomotionComponent>();
        agent.SceneObject.AddComponent<KageCity.Platform.Animation.AnimationController>();
        steering.TargetObject = scene.Marker("Target", new Vector3(10f, 0f, 0f));

        // Two seconds cover at most 8 of the 20 m, so the character is still walking when the
        // amounts are read.
        scene.Run(2);
        Assert.Equal(share * 4f, agent.Speed);
        Assert.Equal(share, locomotion.ForwardAmount, 2);
        Assert.Equal(0f, locomotion.TurnAmount, 2);

        Assert.True(scene.RunUntil(() => agent.HasArrived, 10));
        scene.Run(0.1);
        Assert.Equal(0f, locomotion.ForwardAmount);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(-10f, -1f)]
    public void Locomotion_turns_the_character_towards_the_corner_ahead_and_reports_the_side(float targetX, float turnSign)
    {
        // The character faces +Z; a target to its right (+X) is a right turn.
        var (scene, agent, steering) = Character(Vector3.Zero);
        var locomotion = agent.SceneObject.AddComponent<LocomotionComponent>();
        agent.AngularSpeed = 90f;
        agent.UpdateRotation = true;
        steering.TargetObject = scene.Marker("Target", new Vector3(targetX, 0f, 0f));

        scene.Run(0.05);
        Assert.Equal(turnSign, MathF.Sign(locomotion.TurnAmount));

        scene.Run(0.5);
        // Yaw is compared on a 0 to 360 scale, so a left turn of 45 degrees reads as 315. The 0.55
        // s run so far give about 49.5 degrees, inside the margin of 8.
        var yaw = Maths.ToEuler(agent.Transform.Rotation).Y;
        // About half a second of turning at 90 degrees a second.
        var expected = turnSign > 0 ? 45f : 315f;
        Assert.InRange(yaw, expected - 8f, expected + 8f);
        // The quarter turn needs one second at 90 degrees a second. After about two it is
        // finished, while the target 10 m away is still out of reach at 3 m/s, so the zero comes
        // from facing the way and not from arriving.
        scene.Run(1.5);
        Assert.Equal(0f, locomotion.TurnAmount, 2);
        Assert.True(Vector3.Dot(agent.Transform.Forward, new Vector3(turnSign, 0f, 0f)) > 0.999f);
    }
}
