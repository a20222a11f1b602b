/*
 * Checks the status and corners that FindPath returns on flat ground with obstacles. Each test
 * builds a scene, asks for a path and then compares the corners with the grid and the geometry.
 * Complete means the destination was reached, Partial that the path stops at the closest point it
 * could reach, and None that there is no path and no corners. The first corner is the start
 * exactly as given, even when it is not walkable.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Platform.Tests.Navigation;

public class PathFindingTests
{
    public static TheoryData<float, float, float> Walls => new()
    {
        // wall centre x, centre z, turn about Y in degrees
        { 0f, 0f, 0f },
        { 0f, 2.3f, 0f },
        { 0.3f, -1.7f, 30f },
        { 0f, 0f, 45f },
        { -0.4f, 0.6f, 60f },
    };

    /// <summary>
    /// The wall is 12 m long and stands between start and end in every row, so the straight line is
    /// always blocked while the 30 m floor leaves room at its ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walls))]
    public void A_path_around_a_wall_has_every_corner_on_walkable_ground_and_no_leg_through_the_wall(float x, float z, float yaw)
    {
        var scene = new NavigationScene();
        scene.Floor();
        var size = new Vector3(1f, 3f, 12f);
        var centre = new Vector3(x, 1.5f, z);
        scene.Box("Wall", centre, size, yaw);
        var start = new Vector3(-6f, 0f, 0.2f);
        var end = new Vector3(6f, 0f, -0.3f);

        var corners = new List<Vector3>();
        var status = scene.Navigation.FindPath(start, end, corners);

        Assert.Equal(NavigationPathStatus.Complete, status);
        // Start and end make two corners, so going round needs at least one more.
        Assert.True(corners.Count >= 3, "the path has to turn to get round the wall");
        Assert.Equal(start, corners[0]);
        Assert.Equal(end, corners[^1]);
        Assert.All(corners, c => Assert.True(scene.Grid.IsWalkable(c), $"corner {c} is walkable"));
        // The wall seen in its own axes: a leg through it in world space is a leg through this box there.
        var toLocal = Quaternion.Inverse(Maths.Euler(0f, yaw, 0f));
        for (var i = 1; i < corners.Count; i++)
        {
            // The centre is subtracted before turning because the rotation is about the origin;
            // the wall then becomes an unturned box at zero, the only kind CrossesBox handles.
            var a = Vector3.Transform(corners[i - 1] - centre, toLocal);
            var b = Vector3.Transform(corners[i] - centre, toLocal);
            Assert.False(NavigationScene.CrossesBox(a, b, Vector3.Zero, size), $"leg {i} from {corners[i - 1]} to {corners[i]} crosses the wall");
        }
    }

    [Fact]
    public void A_path_across_open_ground_is_one_straight_leg()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var corners = new List<Vector3>();

        var status = scene.Navigation.FindPath(new Vector3(-7f, 0f, -3f), new Vector3(6.2f, 0f, 5.1f), corners);

        Assert.Equal(NavigationPathStatus.Complete, status);
        // Compared exactly: the given points come back unchanged, and no corners are left in
        // between although the line runs at a slant.
        Assert.Equal(new[] { new Vector3(-7f, 0f, -3f), new Vector3(6.2f, 0f, 5.1f) }, corners);
    }

    [Fact]
    public void A_destination_inside_a_walled_yard_gives_a_partial_path_to_the_nearest_point_outside()
    {
        var scene = new NavigationScene();
        scene.Floor();
        // A closed yard 6 m square around (5, 0, 0).
        scene.Box("North", new Vector3(5f, 1.5f, 3f), new Vector3(6.5f, 3f, 0.5f));
        scene.Box("South", new Vector3(5f, 1.5f, -3f), new Vector3(6.5f, 3f, 0.5f));
        scene.Box("East", new Vector3(8f, 1.5f, 0f), new Vector3(0.5f, 3f, 6.5f));
        scene.Box("West", new Vector3(2f, 1.5f, 0f), new Vector3(0.5f, 3f, 6.5f));
        var inside = new Vector3(3.5f, 0f, 0f);
        // Without this, a partial path could just as well come from a blocked destination as from
        // a closed yard.
        Assert.True(scene.Grid.IsWalkable(inside), "the yard itself is walkable");

        var corners = new List<Vector3>();
        var status = scene.Navigation.FindPath(new Vector3(-8f, 0f, 0f), inside, corners);

        Assert.Equal(NavigationPathStatus.Partial, status);
        var end = corners[^1];
        Assert.True(scene.Grid.IsWalkable(end));
        Assert.True(end.X < 2f, $"the path ends outside the yard, at {end}");
        // Nearest reachable: just outside the west wall and its blocked band, level with the destination.
        Assert.InRange(NavigationScene.Flat(end, inside), 1.5f, 2.6f);
        Assert.InRange(end.Z, -0.5f, 0.5f);
    }

    /// <summary>
    /// The destinations are beyond the floor's edge at x = 10, inside the block, and both above and
    /// beyond the floor in z.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-2f, 5f, 60f)]
    public void A_destination_off_the_walkable_ground_gives_the_closest_walkable_point(float x, float y, float z)
    {
        var scene = new NavigationScene();
        scene.Floor(20f, 20f);
        scene.Box("Block", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f));
        var destination = new Vector3(x, y, z);

        var corners = new List<Vector3>();
        var status = scene.Navigation.FindPath(new Vector3(-8f, 0f, -8f), destination, corners);

        Assert.Equal(NavigationPathStatus.Partial, status);
        var end = corners[^1];
        Assert.True(scene.Grid.IsWalkable(end));
        // The search radius has to span the gap to the floor, which is 50 m in the farthest case.
        Assert.True(scene.Grid.SamplePosition(destination, 100f, out var nearest));
        // The grid's own nearest point is the yardstick: the path may end at most 1 cm farther
        // from the destination on the ground plan.
        Assert.True(NavigationScene.Flat(end, destination) <= NavigationScene.Flat(nearest, destination) + 0.01f,
            $"the path ends at {end}, the nearest walkable point is {nearest}");
    }

    [Fact]
    public void A_start_a_little_off_the_walkable_ground_walks_onto_it_first()
    {
        var scene = new NavigationScene();
        scene.Floor();
        scene.Box("Wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 8f));
        // Right against the wall, inside the blocked band.
        var start = new Vector3(-0.6f, 0f, 0f);
        Assert.False(scene.Grid.IsWalkable(start));

        var corners = new List<Vector3>();
        var status = scene.Navigation.FindPath(start, new Vector3(-6f, 0f, 0f), corners);

        Assert.Equal(NavigationPathStatus.Complete, status);
        Assert.Equal(start, corners[0]);
        // The start is skipped because it stays in the list as given, although it is not walkable.
        Assert.All(corners.Skip(1), c => Assert.True(scene.Grid.IsWalkable(c)));
        Assert.True(NavigationScene.Flat(corners[1], start) < 1f, "the first corner is the nearest walkable point");
    }

    [Fact]
    public void A_scene_without_colliders_has_no_paths()
    {
        var scene = new NavigationScene();
        var corners = new List<Vector3>();

        // Without even a floor there is no ground to start from, so the result is None rather than
        // Partial.
        Assert.Equal(NavigationPathStatus.None, scene.Navigation.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
    }
}
