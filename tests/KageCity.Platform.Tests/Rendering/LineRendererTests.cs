/*
 * Checks the points a line renderer stores, when it counts as drawable and how local points reach
 * the world. The first test replaces a path and asks a camera what it sees; the second places a
 * line on a turned object.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Tests.Rendering;

public sealed class LineRendererTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void A_path_line_has_one_point_per_corner_and_is_drawn_from_two_corners_on(int corners, bool drawn)
    {
        var engine = new Engine();
        var camera = engine.CameraAt("Eye", new Vector3(0f, 30f, 0f), new Vector3(0f, 0f, 0.01f));
        var line = engine.Object("Path", Vector3.Zero).AddComponent<LineRenderer>();
        // Three old points are set first, so the next call must shrink the line for 0 to 2 corners
        // and grow it for 7, leaving none of these behind.
        line.SetPositions(new[] { new Vector3(9f, 0f, 9f), new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f) });

        line.SetPositions(Enumerable.Range(0, corners).Select(i => new Vector3(i, 0f, i)).ToArray());

        Assert.Equal(corners, line.PositionCount);
        Assert.Equal(Enumerable.Range(0, corners).Select(i => new Vector3(i, 0f, i)), line.Points);
        Assert.Equal(drawn, engine.Seen(camera).Lines.Contains(line));
    }

    [Fact]
    public void Points_in_local_space_follow_the_object()
    {
        var engine = new Engine();
        var holder = engine.Object("Raft", new Vector3(10f, 0f, 5f));
        holder.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var line = holder.AddComponent<LineRenderer>();
        line.WorldSpace = false;
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0f, 0f, 2f));

        // A 90 degree turn about y carries local (0, 0, 2) to (2, 0, 0); adding the object's (10,
        // 0, 5) gives (12, 0, 5).
        Assert.True(Vector3.Distance(new Vector3(12f, 0f, 5f), line.WorldPoint(1)) < 1e-4f, $"{line.WorldPoint(1)}");
        // Reading index 5 of a two-point line returns zero instead of throwing.
        Assert.Equal(Vector3.Zero, line.GetPosition(5));
    }
}
