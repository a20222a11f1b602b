/*
 * Checks the trail of arrows that ArrowNavMeshScript drops while its agent walks towards the
 * current destination. The Ground scene gives a walker at 2 m/s and two destinations, each 10 m
 * from the start. The tests step frames or seconds, read arrowList as it grows, and move to the
 * next destination with changeIndex or DisableCurrentPath. The index is static, so a level restart
 * has to bring it back to 0.
 */
using System.Numerics;
using KageCity.Game.Navigation;
using KageCity.Game.Tests.Level;
using KageCity.Platform.Core;

namespace KageCity.Game.Tests.Navigation;

public sealed class TrailTests
{
    // Open ground, a trail walker at the origin walking 2 m/s, its first destination 10 m east and the next 10 m north.
    private const string Ground = """
          - name: Ground
            transform: { position: [0, -0.1, 0], scale: [80, 0.2, 80] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - template: templates/navigation/trail.yaml
            components:
              - NavigationAgent: { Speed: 2 }
              - ArrowNavMeshScript: { Destinations: [East, North] }
          - { name: East, transform: { position: [10, 0, 0] } }
          - { name: North, transform: { position: [0, 0, 10] } }
        """;

    [Fact]
    public void Arrows_drop_every_half_second_facing_the_destination_until_the_walker_is_within_3_metres()
    {
        using var level = new LevelFixture(extraObjects: Ground);
        var trail = level.Object("Trail").GetComponent<ArrowNavMeshScript>()!;
        var drops = new List<double>();
        var start = GameTime.Time;
        while (GameTime.Time - start < 8)
        {
            // Stepping one frame at a time and comparing counts gives each drop its time to within
            // a frame.
            var before = trail.arrowList.Count;
            level.Frames(1);
            if (trail.arrowList.Count > before) drops.Add(GameTime.Time - start);
        }

        // The walker has 7 m to go before it is within 3 m of the goal, about 3.5 s at 2 m/s,
        // which makes roughly seven drops at half-second steps.
        Assert.InRange(drops.Count, 6, 9);
        Assert.InRange(drops[0], 0.49, 0.55);
        for (var i = 1; i < drops.Count; i++) Assert.InRange(drops[i] - drops[i - 1], 0.49, 0.55);
        // The limit of 4.6 s leaves about a second over the ideal 3.5 s.
        Assert.True(drops[^1] < 4.6, $"the last arrow dropped at {drops[^1]:0.00} s, after the walker came within 3 m");
        var goal = level.Object("East").Transform.Position;
        foreach (var arrow in trail.arrowList)
        {
            var p = arrow.Transform.Position;
            Assert.Equal(0.1f, p.Y, 3);
            // A dot product above 0.999 allows about 2.5 degrees, which leaves room for the slight
            // downward slope from an arrow at height 0.1 to a goal at height 0.
            Assert.True(Vector3.Dot(arrow.Transform.Forward, Vector3.Normalize(goal - p)) > 0.999f);
        }
    }

    [Fact]
    public void Change_index_removes_every_arrow_and_lays_the_trail_to_the_next_destination()
    {
        using var level = new LevelFixture(extraObjects: Ground);
        var trail = level.Object("Trail").GetComponent<ArrowNavMeshScript>()!;
        level.Seconds(6);
        // The copy keeps hold of the old arrows, because arrowList itself changes when the index
        // does.
        var old = trail.arrowList.ToList();
        Assert.NotEmpty(old);

        trail.changeIndex();
        level.Frames(1);

        Assert.Equal(1, ArrowNavMeshScript.index);
        Assert.All(old, arrow => Assert.True(arrow.IsDestroyed));
        // One log entry is expected for each arrow removed.
        Assert.Equal(old.Count, level.Engine.Log.Snapshot().Count(line => line.Text == "destroyG"));
        level.Seconds(2);
        Assert.NotEmpty(trail.arrowList);
        var north = level.Object("North").Transform.Position;
        Assert.All(trail.arrowList, arrow => Assert.True(Vector3.Dot(arrow.Transform.Forward, Vector3.Normalize(north - arrow.Transform.Position)) > 0.999f));
    }

    [Fact]
    public void Past_the_last_destination_the_trail_stays_on_it_and_a_restarted_level_starts_from_the_first()
    {
        using var level = new LevelFixture(extraObjects: Ground);
        var trail = level.Object("Trail").GetComponent<ArrowNavMeshScript>()!;
        // Three calls take the index from 0 to 3, although there are only two destinations.
        for (var i = 0; i < 3; i++) trail.DisableCurrentPath();
        level.Seconds(1);
        Assert.Equal(3, ArrowNavMeshScript.index);
        // The agent still heads for North, the last destination, while the index stands past the
        // end of the list.
        Assert.Equal(new Vector3(0f, 0f, 10f), trail.agent!.Destination);

        level.Ui.Restart();
        level.Frames(3);
        Assert.Equal(0, ArrowNavMeshScript.index);
    }
}
