/*
 * Checks when the navigation system bakes a grid and when it reuses one: in memory across scene
 * loads, on disk across engines, and after MarkStale. EngineWith registers the code-built scenes
 * and sets the cache directory, a test loads scenes by index, and BakeCount then tells whether the
 * grid was baked or fetched. PathAcross compares grids by the route they give. The disk tests run
 * several engines over the same directory, and Dispose removes it afterwards. The last two tests
 * skip scene loading and drive a NavigationScene directly.
 */
using KageCity.Tests;
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Tests.Core;

namespace KageCity.Platform.Tests.Navigation;

public sealed class NavigationCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this is set anew before
    /// each one and Dispose runs after it.
    /// </summary>
    private readonly string directory = TestEnvironment.Scratch("nav");

    public void Dispose()
    {
        // Directory.Delete throws when the directory is missing, hence the check.
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// The floor's top is at height 0 and it reaches 15 m each way, while the wall spans z from -6
    /// to 6, so there is always a way round its ends.
    /// </summary>
    private static void Yard(Scene scene, float wallX)
    {
        NavigationScene.AddBox(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        NavigationScene.AddBox(scene, "Wall", new Vector3(wallX, 1.5f, 0f), new Vector3(1f, 3f, 12f));
    }

    /// <summary>
    /// The order of the Add calls gives the indexes used by LoadImmediately: 0, 1 and 2. The first
    /// two scenes differ only in name, the third only in the wall's place. The cache directory has
    /// to be set before a scene is loaded, because loading is what bakes or fetches the grid.
    /// </summary>
    private static Engine EngineWith(string? cacheDirectory = null)
    {
        var scenes = new CodeScenes()
            .Add("yard", s => Yard(s, 0f))
            .Add("yard-again", s => Yard(s, 0f))
            .Add("yard-moved", s => Yard(s, 3f));
        var engine = new Engine(new EngineOptions { Scenes = scenes });
        engine.GetSystem<NavigationSystem>().CacheDirectory = cacheDirectory;
        return engine;
    }

    /// <summary>
    /// The end points lie on opposite sides of the wall whether it stands at x = 0 or x = 3. Each
    /// call fills a new list, so two results can be compared corner by corner.
    /// </summary>
    private static List<Vector3> PathAcross(NavigationSystem navigation)
    {
        var corners = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, navigation.FindPath(new Vector3(-8f, 0f, 1f), new Vector3(8f, 0f, -1f), corners));
        return corners;
    }

    [Fact]
    public void The_grid_is_baked_when_a_scene_loads_and_reused_when_the_same_content_loads_again()
    {
        var engine = EngineWith();
        var navigation = engine.GetSystem<NavigationSystem>();

        engine.LoadImmediately(0);
        Assert.Equal(1, navigation.BakeCount);
        var first = navigation.Grid;
        engine.LoadImmediately(0);
        // Scene 1 has another name but equal content, so the very same grid object has to come
        // back.
        engine.LoadImmediately(1);

        Assert.Equal(1, navigation.BakeCount);
        Assert.Same(first, navigation.Grid);
    }

    [Fact]
    public void Other_scene_content_gets_its_own_bake()
    {
        var engine = EngineWith();
        var navigation = engine.GetSystem<NavigationSystem>();

        engine.LoadImmediately(0);
        var before = PathAcross(navigation);
        engine.LoadImmediately(2);

        Assert.Equal(2, navigation.BakeCount);
        // The moved wall covers x from 2.5 to 3.5, which leaves x = 0 free again.
        Assert.False(navigation.Grid.IsWalkable(new Vector3(3f, 0f, 0f)), "the moved wall blocks its new place");
        Assert.True(navigation.Grid.IsWalkable(new Vector3(0f, 0f, 0f)), "and no longer its old one");
        Assert.NotEqual(before, PathAcross(navigation));
    }

    [Fact]
    public void A_grid_kept_on_disk_is_loaded_by_the_next_run_instead_of_baked()
    {
        var first = EngineWith(directory);
        first.LoadImmediately(0);
        var baked = PathAcross(first.GetSystem<NavigationSystem>());

        // A new engine holds no grid in memory, so a bake count of 0 means the grid came from the
        // file.
        var second = EngineWith(directory);
        second.LoadImmediately(0);
        var navigation = second.GetSystem<NavigationSystem>();

        Assert.Equal(0, navigation.BakeCount);
        Assert.Equal(baked, PathAcross(navigation));
        Assert.Single(Directory.GetFiles(directory));
    }

    public enum Damage { Truncated, FlippedByte, Empty, Garbage }

    /// <summary>
    /// Three engines share the directory: the first writes the file, the second meets the damaged
    /// copy and has to bake, and the third shows what the second left behind.
    /// </summary>
    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Garbage)]
    public void A_damaged_grid_file_is_reported_baked_again_and_replaced(Damage damage)
    {
        var first = EngineWith(directory);
        first.LoadImmediately(0);
        var baked = PathAcross(first.GetSystem<NavigationSystem>());
        var file = Directory.GetFiles(directory).Single();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case Damage.Truncated: bytes = bytes[..(bytes.Length / 2)]; break;
            // One bit changes and the length stays the same, so the file's size gives no hint of
            // the damage.
            case Damage.FlippedByte: bytes[bytes.Length / 3] ^= 0x40; break;
            case Damage.Empty: bytes = Array.Empty<byte>(); break;
            // The fixed seed repeats the same bytes on each run, again at the old length.
            case Damage.Garbage: bytes = new byte[bytes.Length]; new Random(5).NextBytes(bytes); break;
        }
        File.WriteAllBytes(file, bytes);

        var second = EngineWith(directory);
        second.LoadImmediately(0);
        var navigation = second.GetSystem<NavigationSystem>();

        Assert.Equal(1, navigation.BakeCount);
        Assert.Contains(second.Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains(file, StringComparison.Ordinal));
        Assert.Equal(baked, PathAcross(navigation));
        // No bake here means that the second engine put a readable file in place of the damaged
        // one.
        var third = EngineWith(directory);
        third.LoadImmediately(0);
        Assert.Equal(0, third.GetSystem<NavigationSystem>().BakeCount);
    }

    [Fact]
    public void A_scene_built_in_code_is_baked_at_its_first_query_and_again_after_it_is_marked_stale()
    {
        var scene = new NavigationScene();
        scene.Floor();
        Assert.True(scene.Grid.IsWalkable(new Vector3(5f, 0f, 5f)));

        scene.Box("Crate", new Vector3(5f, 1f, 5f), new Vector3(2f, 2f, 2f));
        // The first query has already baked a grid without the crate, and marking it stale makes
        // the next query bake again.
        scene.Navigation.MarkStale();

        Assert.False(scene.Grid.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.Equal(2, scene.Navigation.BakeCount);
    }

    [Fact]
    public void Agents_carry_on_walking_after_the_grid_is_baked_again()
    {
        var scene = new NavigationScene();
        scene.Floor();
        var agent = scene.Agent("Walker", new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        // One second at the default 3.5 m/s covers at most 3.5 m, so the agent is still well short
        // of x = 2.5, where the wall is about to appear across its route.
        scene.Run(1);

        scene.Box("Wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 8f));
        scene.Navigation.MarkStale();
        var arrived = scene.RunUntil(() =>
        {
            // With both ends at the same point the segment test becomes a point-in-footprint test,
            // made after each frame.
            Assert.False(NavigationScene.CrossesBox(agent.Transform.Position, agent.Transform.Position, new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 8f)));
            return agent.HasArrived;
        }, 20);

        Assert.True(arrived);
        Assert.True(NavigationScene.Flat(agent.Transform.Position, new Vector3(8f, 0f, 0f)) < 0.01f);
    }
}
