/*
 * Checks how a NavigationAgent plans, walks, stops and shares the ground with other agents. A test
 * builds a NavigationScene with a floor, often with a wall across the direct route, adds agents,
 * gives them destinations and runs the scene for a time or until a condition holds. Planning
 * happens inside SetDestination and Warp, so paths can be checked before a frame has run, while
 * movement needs the scene to run. The later tests put several agents together to check spacing,
 * passing and pushing.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Platform.Tests.Navigation;

public class NavigationAgentTests
{
    private static readonly Vector3 WallCentre = new(0f, 1.5f, 0f);
    /// <summary>
    /// With its centre this gives x from -0.5 to 0.5 and z from -5 to 5. A walk between x = -5 and
    /// x = 5 near z = 0 therefore has to go round one of the ends.
    /// </summary>
    private static readonly Vector3 WallSize = new(1f, 3f, 10f);

    private static NavigationScene WithWall()
    {
        var scene = new NavigationScene();
        scene.Floor();
        scene.Box("Wall", WallCentre, WallSize);
        return scene;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(2.5f)]
    public void An_agent_that_arrives_reports_remaining_distance_within_its_stopping_distance_and_stands(float stoppingDistance)
    {
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 1f), stoppingDistance: stoppingDistance);
        var destination = new Vector3(5f, 0f, -1f);

        Assert.True(agent.SetDestination(destination));
        // No frame has run yet: the distance is known as soon as the destination is set.
        Assert.True(agent.RemainingDistance > 10f, "the way round the wall is longer than the straight line");
        Assert.True(scene.RunUntil(() => agent.HasArrived, 20), "the agent arrives");

        Assert.True(agent.RemainingDistance <= stoppingDistance + 1e-3f, $"remaining {agent.RemainingDistance}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var stoppedAt = agent.Transform.Position;
        scene.Run(2);
        // Compared exactly, so even a slight drift after arrival fails.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        // The last leg runs straight from the wall's end to the destination and is longer than 2.5
        // m, so the distance left along the path equals the straight distance here.
        Assert.InRange(NavigationScene.Flat(stoppedAt, destination), stoppingDistance - 0.05f, stoppingDistance + 0.05f);
    }

    [Fact]
    public void A_walking_agent_stays_on_walkable_ground_and_never_enters_the_wall()
    {
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-4f, 0f, 2f));
        agent.SetDestination(new Vector3(4f, 0f, 2f));
        var previous = agent.Transform.Position;

        // The condition doubles as a check on each step. Testing the segment from the previous
        // position, and not just the point, also catches a step that jumps through the wall.
        var arrived = scene.RunUntil(() =>
        {
            var now = agent.Transform.Position;
            Assert.True(scene.Grid.IsWalkable(now), $"{now} is walkable");
            Assert.False(NavigationScene.CrossesBox(previous, now, WallCentre, WallSize), $"step {previous} to {now} crosses the wall");
            previous = now;
            return agent.HasArrived;
        }, 20);

        Assert.True(arrived);
        Assert.True(agent.Transform.Position.Z > WallSize.Z / 2f || agent.Transform.Position.Z < -WallSize.Z / 2f || agent.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void An_agent_speeds_up_no_faster_than_its_acceleration_and_walks_no_faster_than_its_speed()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agent = scene.Agent("Walker", new Vector3(-10f, 0f, 0f), speed: 2f);
        agent.Acceleration = 4f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));

        scene.Run(0.2);
        // 4 m/s² for 0.2 s gives 0.8 m/s; the range leaves room for a frame more or less.
        Assert.InRange(agent.Velocity.Length(), 0.7f, 0.85f);
        scene.Run(2);
        // Top speed is reached after half a second, and the 20 m walk is far from over, so the
        // agent is not yet slowing down.
        Assert.Equal(2f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_but_does_not_move_until_it_is_let_go()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        scene.Run(0.5);

        agent.IsStopped = true;
        // Gives the stop time to take effect before the resting position is noted.
        scene.Run(0.1);
        var held = agent.Transform.Position;
        scene.Run(1);

        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Assert.True(scene.RunUntil(() => agent.HasArrived, 10));
    }

    [Fact]
    public void Warping_moves_the_agent_at_once_and_plans_again_from_there()
    {
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        var destination = new Vector3(5f, 0f, 0f);
        agent.SetDestination(destination);
        scene.Run(0.1);

        // The point is 0.3 m above the floor, and the agent is put down on the floor below it.
        Assert.True(agent.Warp(new Vector3(4f, 0.3f, 0f)));

        Assert.Equal(new Vector3(4f, 0f, 0f), agent.Transform.Position);
        // The destination survives the warp: from x = 4 to x = 5 nothing is in the way, so the new
        // path is one leg of 1 m with two corners.
        Assert.Equal(1f, agent.RemainingDistance, 3);
        Assert.Equal(2, agent.PathCorners.Count);
    }

    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(40f, 0f, 0f)]
    public void A_warp_with_no_walkable_ground_near_fails_and_the_agent_walks_on_from_where_it_was(float x, float y, float z)
    {
        // On top of the wall (a drop no walk leads down), and far off the floor.
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        var destination = new Vector3(5f, 0f, 0f);
        agent.SetDestination(destination);
        scene.Run(0.1);
        var before = agent.Transform.Position;

        Assert.False(agent.Warp(new Vector3(x, y, z)));

        Assert.Equal(before, agent.Transform.Position);
        // A refused warp must leave the old path usable, as no new destination is given here.
        Assert.True(scene.RunUntil(() => agent.HasArrived, 20), "the agent still arrives");
        Assert.True(NavigationScene.Flat(agent.Transform.Position, destination) < 0.01f);
    }

    [Fact]
    public void A_script_moving_the_transform_is_taken_as_the_agents_new_position()
    {
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(-5f, 0f, 8f));
        scene.Run(0.5);

        // Puts the agent on the far side of the wall from its destination. The path planned from x
        // = -5 no longer fits, so arriving takes a path from the new place.
        agent.Transform.Position = new Vector3(6f, 0f, 0f);
        Assert.True(scene.RunUntil(() => agent.HasArrived, 20));

        Assert.True(NavigationScene.Flat(agent.Transform.Position, new Vector3(-5f, 0f, 8f)) < 0.01f);
    }

    [Fact]
    public void The_path_corners_start_at_the_agent_and_end_at_the_destination_as_it_walks()
    {
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        var destination = new Vector3(5f, 0f, 0f);
        agent.SetDestination(destination);
        // Corners already passed are dropped, so the count may fall while walking but not grow.
        var before = agent.PathCorners.Count;

        scene.Run(2);

        var corners = agent.PathCorners;
        // The first corner follows the agent, which is why adding up the legs below gives
        // RemainingDistance.
        Assert.Equal(agent.Transform.Position, corners[0]);
        Assert.Equal(destination, corners[^1]);
        Assert.True(corners.Count <= before);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += NavigationScene.Flat(corners[i - 1], corners[i]);
        Assert.Equal(length, agent.RemainingDistance, 3);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(3f, true)]
    public void A_destination_that_moves_a_little_keeps_the_path_and_one_that_moves_far_plans_again(float move, bool replanned)
    {
        var scene = WithWall();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        var destination = new Vector3(5f, 0f, 0f);
        agent.SetDestination(destination);
        var end = agent.PathCorners[^1];

        Assert.True(agent.SetDestination(destination + new Vector3(0f, 0f, move)));

        // After a move of 0.05 m the path keeps its old end although Destination already reports
        // the new point; after 3 m the last corner moves too.
        Assert.Equal(replanned, agent.PathCorners[^1] != end);
        Assert.Equal(destination + new Vector3(0f, 0f, move), agent.Destination);
    }

    [Fact]
    public void Switching_an_agent_off_drops_its_path_and_it_stays_put()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        scene.Run(0.5);

        agent.Enabled = false;
        var at = agent.Transform.Position;
        scene.Run(1);

        Assert.False(agent.HasPath);
        // Having no path reads as infinitely far, not as zero, so a distance check does not take a
        // switched-off agent for one at its goal.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.Equal(at, agent.Transform.Position);
        // While switched off the agent also refuses new destinations.
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void A_copy_of_a_walking_agent_starts_without_a_path()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agent = scene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        scene.Run(0.5);

        // Copied in mid-walk, when the source has a path that could be carried over.
        var copy = SceneObject.Instantiate(agent.SceneObject).GetComponent<NavigationAgent>()!;
        scene.Run(0.5);

        Assert.True(agent.HasPath);
        Assert.False(copy.HasPath);
        Assert.Empty(copy.PathCorners);
        Assert.True(copy.SetDestination(new Vector3(-5f, 0f, 5f)));
        // If the two shared one list of corners, the copy's new path would show up in the source
        // as well and these ends would be equal.
        Assert.NotEqual(agent.PathCorners[^1], copy.PathCorners[^1]);
    }

    [Fact]
    public void An_agent_with_no_ground_near_it_has_no_path()
    {
        var scene = new NavigationScene();
        scene.Floor(10f, 10f);
        var agent = scene.Agent("Stray", new Vector3(50f, 0f, 50f));

        // The agent is far off the 10 by 10 m floor, so planning fails for want of a starting
        // point. The status is None, not Partial, because there is nothing to walk.
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.HasPath);
        Assert.Equal(NavigationPathStatus.None, agent.PathStatus);
    }

    [Fact]
    public void An_unreachable_destination_walks_the_agent_to_the_nearest_reachable_point_and_counts_as_arrival()
    {
        var scene = new NavigationScene();
        scene.Floor();
        // Covers x from 4.5 to 7.5 with its top at y = 2.
        scene.Box("Crate", new Vector3(6f, 1f, 0f), new Vector3(3f, 2f, 3f));
        var agent = scene.Agent("Walker", new Vector3(-6f, 0f, 0f), stoppingDistance: 0.5f);

        // On top of the crate, nearer its west side.
        Assert.True(agent.SetDestination(new Vector3(5.5f, 2f, 0f)));
        // Setting an unreachable destination still returns true; PathStatus is what tells a
        // partial path from a complete one.
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        Assert.True(scene.RunUntil(() => agent.HasArrived, 20));

        Assert.True(agent.RemainingDistance <= agent.StoppingDistance + 1e-3f);
        // The west face is at 4.5, and stopping 0.5 m short gives 4.0 at most. The lower bound
        // leaves room for the clearance kept from the crate.
        Assert.InRange(agent.Transform.Position.X, 3.3f, 4.05f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Agents_sent_to_the_same_point_end_up_apart_and_standing(int count)
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agents = new List<NavigationAgent>();
        for (var i = 0; i < count; i++)
        {
            // Starts are 2 m apart in z and shifted by 0.1 m in x, so no two agents mirror each
            // other about the line to the goal.
            var agent = scene.Agent($"Walker{i}", new Vector3(-8f + i * 0.1f, 0f, -4f + i * 2f));
            agent.SetDestination(new Vector3(6f, 0f, 0f));
            agents.Add(agent);
        }

        scene.Run(12);

        for (var i = 0; i < count; i++)
        {
            // They cannot all stand on the one point, so an agent held off by its neighbours must
            // count as arrived too.
            Assert.True(agents[i].HasArrived, $"agent {i} stands");
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            for (var j = i + 1; j < count; j++)
            {
                var apart = NavigationScene.Flat(agents[i].Transform.Position, agents[j].Transform.Position);
                // Agents may touch but not overlap; a centimetre is allowed for.
                Assert.True(apart >= agents[i].Radius + agents[j].Radius - 0.01f, $"agents {i} and {j} are {apart} apart");
            }
        }
        var settled = agents.Select(a => a.Transform.Position).ToArray();
        scene.Run(2);
        // Exact equality again: a settled group must not keep jostling.
        Assert.Equal(settled, agents.Select(a => a.Transform.Position).ToArray());
    }

    [Fact]
    public void An_agent_of_no_radius_standing_at_the_end_of_a_path_holds_no_one_up()
    {
        var scene = new NavigationScene();
        scene.Floor();
        // A route's guide that has walked to its objective, where a chaser's quarry stands.
        var guide = scene.Agent("Guide", new Vector3(0f, 0f, 4f), speed: 5f);
        // With no radius it takes up no room, so others need not steer round it or wait for it.
        guide.Radius = 0f;
        guide.SetDestination(new Vector3(0f, 0f, 8f));
        Assert.True(scene.RunUntil(() => guide.HasArrived, 5));
        var chaser = scene.Agent("Chaser", new Vector3(0f, 0f, 14f), stoppingDistance: 0.7f);
        // Coming from z = 14, the chaser stops near z = 7.7, just past the guide at z = 8 and less
        // than 0.2 m to its side. A guide that took up room would be in its way.
        chaser.SetDestination(new Vector3(0.2f, 0f, 7f));

        Assert.True(scene.RunUntil(() => chaser.HasArrived, 8));

        Assert.True(chaser.RemainingDistance <= 0.7f + 0.05f, $"{chaser.RemainingDistance} m short");
        // Letting the chaser by must not shift the guide either.
        Assert.True(NavigationScene.Flat(guide.Transform.Position, new Vector3(0f, 0f, 8f)) < 0.05f);
    }

    [Fact]
    public void Agents_walking_at_each_other_down_a_street_get_past_each_other()
    {
        var scene = new NavigationScene();
        scene.Floor(30f, 6f);
        var east = scene.Agent("East", new Vector3(-10f, 0f, 0f));
        // Both walk the line z = 0 towards each other's start, so they meet head on and have to
        // step aside within the 6 m width.
        var west = scene.Agent("West", new Vector3(10f, 0f, 0f));
        east.SetDestination(new Vector3(10f, 0f, 0f));
        west.SetDestination(new Vector3(-10f, 0f, 0f));

        Assert.True(scene.RunUntil(() => east.HasArrived && west.HasArrived, 15));
        Assert.True(NavigationScene.Flat(east.Transform.Position, new Vector3(10f, 0f, 0f)) < 0.1f);
        Assert.True(NavigationScene.Flat(west.Transform.Position, new Vector3(-10f, 0f, 0f)) < 0.1f);
    }

    [Fact]
    public void A_turning_agent_faces_its_way_at_its_angular_speed()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agent = scene.Agent("Walker", Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        scene.Run(0.5);
        var yaw = Maths.ToEuler(agent.Transform.Rotation).Y;
        // 90 degrees a second for half a second is 45 degrees, on the way from facing +Z to facing
        // +X.
        Assert.InRange(yaw, 40f, 50f);
        scene.Run(1);
        // By now the turn could have reached 135 degrees, so this shows that it ends at the
        // heading without overshooting.
        Assert.Equal(90f, Maths.ToEuler(agent.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void An_agent_that_does_not_move_its_object_plans_from_wherever_the_object_is()
    {
        var scene = WithWall();
        var agent = scene.Agent("Guide", new Vector3(-5f, 0f, 0f));
        agent.UpdatePosition = false;
        var goal = new Vector3(5f, 0f, 0f);
        agent.SetDestination(goal);
        scene.Run(0.5);

        Assert.Equal(new Vector3(-5f, 0f, 0f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The agent still works out how it would walk, at full speed, and leaves the moving to
        // others; Velocity stays zero because it does not move the object itself.
        Assert.Equal(agent.Speed, agent.DesiredVelocity.Length(), 3);

        // Something else walks the object round the end of the wall; asked again, the path starts there.
        agent.Transform.Position = new Vector3(0f, 0f, 7f);
        // The goal is the same as before, so only the object's new place can account for the path
        // starting somewhere else.
        agent.SetDestination(goal);
        scene.Run(0.1);

        Assert.Equal(new Vector3(0f, 0f, 7f), agent.PathCorners[0]);
        Assert.True(scene.Grid.IsVisible(agent.PathCorners[0], agent.PathCorners[1]));
        Assert.Equal(goal, agent.PathCorners[^1]);
    }

    [Fact]
    public void An_agent_pushed_off_its_spot_by_a_passer_by_walks_back_into_reach()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var guard = scene.Agent("Guard", new Vector3(0f, 0f, -2f), stoppingDistance: 0.3f);
        guard.SetDestination(Vector3.Zero);
        Assert.True(scene.RunUntil(() => guard.HasArrived, 5));
        var passer = scene.Agent("Passer", new Vector3(-6f, 0f, 0f));
        // Its line runs through the origin, and the guard has stopped about 0.3 m beside it, too
        // close to pass without contact.
        passer.SetDestination(new Vector3(6f, 0f, 0f));

        var pushed = false;
        Assert.True(scene.RunUntil(() =>
        {
            // Collected over the whole run, because the guard may be back in place by the time the
            // passer arrives.
            pushed |= guard.RemainingDistance > guard.StoppingDistance + 0.1f;
            return passer.HasArrived;
        }, 10));
        // Time for the guard to walk back. It gets no new destination, so it has to remember the
        // old one after arriving.
        scene.Run(2);

        Assert.True(pushed, "the passer-by pushed the guard aside");
        Assert.True(guard.HasArrived);
        Assert.True(guard.RemainingDistance <= guard.StoppingDistance + 1e-3f, $"remaining {guard.RemainingDistance}");
    }
}
