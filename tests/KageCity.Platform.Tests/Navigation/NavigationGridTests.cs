/*
 * Checks which geometry ends up walkable in a baked grid: colliders and their margins, step
 * height, headroom and stacked levels. Each test builds its geometry through NavigationScene, then
 * asks Grid about points or asks FindPath for a route. The first such query bakes the grid and
 * nothing here marks it stale, so all geometry has to be in place before it. The height of a
 * queried point matters too, since one spot on the ground plan can have several levels.
 */
using System.Numerics;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Navigation;

public class NavigationGridTests
{
    [Fact]
    public void A_wall_blocks_its_footprint_and_a_band_an_agent_radius_wide_around_it()
    {
        var scene = new NavigationScene();
        scene.Floor();
        // The footprint runs from -0.5 to 0.5 in x and from -3 to 3 in z; the points below are
        // measured from those faces.
        scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 6f));
        var grid = scene.Grid;

        Assert.True(grid.IsWalkable(new Vector3(-5f, 0f, 0f)));
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 0f)));
        // Taken from the grid's own settings, so the probes stay half a radius from the wall if
        // the radius changes.
        var radius = grid.Settings.AgentRadius;
        // Just beyond the wall's side and just beyond its end, an agent's centre would be inside its radius.
        Assert.False(grid.IsWalkable(new Vector3(0.5f + radius * 0.5f, 0f, 0f)));
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 3f + radius * 0.5f)));
        // These two points are 1.5 m from the side and 2 m from the end, clear of the band as long
        // as the agent radius stays below that.
        Assert.True(grid.IsWalkable(new Vector3(2f, 0f, 0f)));
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 5f)));
    }

    public enum Obstacle { StaticBox, TriggerBox, BoxUnderRigidbody, BoxOnAgent, DisabledBox, InactiveBox, StaticSphere, StandingCapsule, LyingCapsule }

    /// <summary>
    /// Each case hangs one kind of collider on an object at (3, 1, 3) and then asks about the floor
    /// directly below it.
    /// </summary>
    [Theory]
    [InlineData(Obstacle.StaticBox, true)]
    [InlineData(Obstacle.StaticSphere, true)]
    [InlineData(Obstacle.StandingCapsule, true)]
    [InlineData(Obstacle.LyingCapsule, true)]
    [InlineData(Obstacle.TriggerBox, false)]
    [InlineData(Obstacle.BoxUnderRigidbody, false)]
    [InlineData(Obstacle.BoxOnAgent, false)]
    [InlineData(Obstacle.DisabledBox, false)]
    [InlineData(Obstacle.InactiveBox, false)]
    public void Only_enabled_static_solid_colliders_block_the_way(Obstacle kind, bool blocks)
    {
        var scene = new NavigationScene();
        scene.Floor();
        var obj = scene.Marker("Obstacle", new Vector3(3f, 1f, 3f));
        switch (kind)
        {
            case Obstacle.StaticBox:
                obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            case Obstacle.StaticSphere:
                obj.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case Obstacle.StandingCapsule:
                var standing = obj.AddComponent<CapsuleCollider>();
                standing.Radius = 1f;
                standing.Height = 2f;
                break;
            case Obstacle.LyingCapsule:
                // A centre at 0.5 with radius 0.6 puts the underside 0.1 below the floor's top, so
                // no gap is left beneath the capsule.
                obj.Transform.Position = new Vector3(3f, 0.5f, 3f);
                var lying = obj.AddComponent<CapsuleCollider>();
                lying.Radius = 0.6f;
                lying.Height = 4f;
                lying.Direction = 0;
                break;
            case Obstacle.TriggerBox:
                var trigger = obj.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(2f, 2f, 2f);
                trigger.IsTrigger = true;
                break;
            case Obstacle.BoxUnderRigidbody:
                // The body sits on the parent and the box on its child, so the box counts as
                // movable only if its parents are looked at. A kinematic body is enough for that.
                obj.AddComponent<Rigidbody>().IsKinematic = true;
                var child = scene.Engine.ActiveScene.CreateObject("Part", obj.Transform);
                child.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            case Obstacle.BoxOnAgent:
                obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                obj.AddComponent<NavigationAgent>();
                break;
            case Obstacle.DisabledBox:
                var disabled = obj.AddComponent<BoxCollider>();
                disabled.Size = new Vector3(2f, 2f, 2f);
                // Here the component is off while its object stays active; the inactive case is
                // the reverse.
                disabled.Enabled = false;
                break;
            case Obstacle.InactiveBox:
                obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                obj.SetActive(false);
                break;
        }

        Assert.Equal(!blocks, scene.Grid.IsWalkable(new Vector3(3f, 0f, 3f)));
        // A point far from the obstacle shows that the floor was baked, so a blocked result above
        // cannot come from an empty grid.
        Assert.True(scene.Grid.IsWalkable(new Vector3(-3f, 0f, -3f)));
    }

    /// <summary>
    /// The rises of 0.35 and 0.6 lie on either side of the step limit. A platform that is too high
    /// still gives a partial path, because the floor leads part of the way.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.5f, false)]
    public void A_platform_is_reached_from_the_floor_only_when_its_rise_is_within_a_step(float rise, bool reachable)
    {
        var scene = new NavigationScene();
        scene.Floor();
        // Centring the box at half its rise puts its underside on the floor and its top exactly at
        // the rise.
        scene.Box("Platform", new Vector3(5f, rise / 2f, 0f), new Vector3(8f, rise, 8f));

        var corners = new List<Vector3>();
        var status = scene.Navigation.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(5f, rise, 0f), corners);

        Assert.Equal(reachable ? NavigationPathStatus.Complete : NavigationPathStatus.Partial, status);
        // Holds for every rise, which shows that the partial paths come from the climb and not
        // from a blocked top.
        Assert.True(scene.Grid.IsWalkable(new Vector3(5f, rise, 0f)), "the top of the platform is walkable in itself");
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(2.5f, true)]
    public void A_beam_overhead_blocks_the_floor_under_it_only_when_it_is_lower_than_an_agent(float beamBottom, bool walkable)
    {
        var scene = new NavigationScene();
        scene.Floor();
        // The beam is 0.5 thick, so its centre lies 0.25 above its underside: 1.0 gives a beam
        // from 1.0 to 1.5.
        scene.Box("Beam", new Vector3(0f, beamBottom + 0.25f, 0f), new Vector3(20f, 0.5f, 2f));

        Assert.Equal(walkable, scene.Grid.IsWalkable(new Vector3(0f, 0f, 0f)));
    }

    [Fact]
    public void A_bridge_deck_and_the_street_under_it_are_both_walkable()
    {
        var scene = new NavigationScene();
        scene.Floor(40f, 40f);
        // A deck 4 m up, reached by ramps of steps at both ends.
        scene.Box("Deck", new Vector3(0f, 3.75f, 0f), new Vector3(10f, 0.5f, 4f));
        // Each step is 0.5 wide and 0.4 higher than the last, from 0.4 up to 4.0. The west flight
        // fills x from -15 to -10, where the landing takes over at the same height as the last
        // step.
        for (var i = 0; i < 10; i++)
        {
            var h = 0.4f * (i + 1);
            scene.Box($"StepWest{i}", new Vector3(-14.75f + i * 0.5f, h / 2f, 0f), new Vector3(0.5f, h, 4f));
            scene.Box($"StepEast{i}", new Vector3(14.75f - i * 0.5f, h / 2f, 0f), new Vector3(0.5f, h, 4f));
        }
        // The landings are solid from the floor up to 4 m and join the deck at x = -5 and x = 5,
        // so the street passes only between them.
        scene.Box("WestLanding", new Vector3(-7.5f, 2f, 0f), new Vector3(5f, 4f, 4f));
        scene.Box("EastLanding", new Vector3(7.5f, 2f, 0f), new Vector3(5f, 4f, 4f));
        var grid = scene.Grid;

        Assert.True(grid.IsWalkable(new Vector3(0f, 4f, 0f)), "deck");
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 0f)), "street under the deck");
        var corners = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, scene.Navigation.FindPath(new Vector3(-18f, 0f, 0f), new Vector3(0f, 4f, 0f), corners));
        // The deck and the street share x and z here, so only the height tells that the path ended
        // on the right level.
        Assert.Equal(4f, corners[^1].Y, 3);
        Assert.Equal(NavigationPathStatus.Complete, scene.Navigation.FindPath(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 10f), corners));
        // The list still held the climb to the deck before the second call, so this also needs
        // FindPath to replace the old corners.
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 3));
    }
}
