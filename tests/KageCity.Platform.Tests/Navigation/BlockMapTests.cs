/*
 * Tries path finding and crowds of agents on the street grid that BlockMapFixture builds. One test
 * plans a single path between opposite corners of the map and checks its legs and length. The
 * other lets a hundred walkers roam, sending those that arrive to new crossings, and then checks
 * where they stand, how far they went and how close they are.
 */
using System.Numerics;
using KageCity.Platform.Navigation;

namespace KageCity.Platform.Tests.Navigation;

public class BlockMapTests
{
    [Fact]
    public void A_path_across_the_block_map_keeps_to_the_streets_and_is_not_much_longer_than_the_way_along_them()
    {
        var scene = new NavigationScene();
        var map = BlockMapFixture.Build(scene.Engine.ActiveScene);
        // With the default sizes the crossings run from (-96, 0, -96) to (96, 0, 96).
        var from = map.Crossings[0];
        var to = map.Crossings[^1];

        var corners = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, scene.Navigation.FindPath(from, to, corners));

        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            length += NavigationScene.Flat(corners[i - 1], corners[i]);
            Assert.True(scene.Grid.IsVisible(corners[i - 1], corners[i]), $"leg {i} keeps to walkable ground");
        }
        var straight = NavigationScene.Flat(from, to);
        var alongStreets = MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z);
        // Here that is from about 271.5 m straight across to 384 m along two sides, plus half a
        // metre.
        Assert.InRange(length, straight, alongStreets + 0.5f);
    }

    [Fact]
    public void A_hundred_walkers_on_the_block_map_keep_walking_on_the_streets_without_piling_up()
    {
        var scene = new NavigationScene();
        var map = BlockMapFixture.Build(scene.Engine.ActiveScene);
        var walkers = map.AddWalkers(scene.Engine.ActiveScene, 100, seed: 3);
        var travelled = new float[walkers.Count];
        var last = walkers.Select(w => w.Transform.Position).ToArray();

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            scene.Engine.Frame(NavigationScene.Frame);
            map.Retarget();
            for (var i = 0; i < walkers.Count; i++)
            {
                var now = walkers[i].Transform.Position;
                // Adds up the ground covered frame by frame, since a walker may end near where it
                // began.
                travelled[i] += NavigationScene.Flat(last[i], now);
                last[i] = now;
            }
        }
        scene.AssertNoExceptions();

        Assert.All(walkers, w => Assert.True(scene.Grid.IsWalkable(w.Transform.Position), $"{w.Name} at {w.Transform.Position} is on the street"));
        // Up to five of the hundred may fall short of 15 m.
        Assert.True(travelled.Count(d => d > 15f) >= 95, $"walkers keep moving: {string.Join(", ", travelled.Select(d => d.ToString("0")))}");
        for (var i = 0; i < walkers.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no walker with itself.
            for (var j = i + 1; j < walkers.Count; j++)
            {
                var apart = NavigationScene.Flat(walkers[i].Transform.Position, walkers[j].Transform.Position);
                Assert.True(apart > 0.5f, $"{walkers[i].Name} and {walkers[j].Name} are {apart} apart");
            }
        }
    }
}
