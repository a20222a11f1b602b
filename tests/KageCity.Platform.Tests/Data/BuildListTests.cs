/*
 * Checks how a catalog reads build.yaml, the numbered list of scene files, and how an engine loads
 * scenes through that catalog. The constructor writes two small scenes; each test adds its own
 * build.yaml and only then asks for the catalog, because a broken list throws while the catalog is
 * being made. xUnit creates a new instance for each test case, so every case works in the folder
 * of its own FixtureContent, which Dispose removes.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Tests.Data;

public sealed class BuildListTests : IDisposable
{
    private readonly FixtureContent content = new();

    public BuildListTests()
    {
        content.Write("scenes/menu.yaml", "objects:\n  - name: Menu\n");
        content.Write("scenes/one.yaml", "objects:\n  - name: One\n");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_build_list_gives_scene_files_by_index_and_registers_layers()
    {
        content.Write("build.yaml", "scenes:\n  0: scenes/menu.yaml\n  1: scenes/one.yaml\nlayers: [DataTestPickups]\n");

        var catalog = content.Catalog();

        Assert.Equal(2, catalog.SceneCount);
        Assert.Equal(("scenes/menu.yaml", "scenes/one.yaml"), (catalog.ScenePath(0), catalog.ScenePath(1)));
        // The lookup takes the path as the list writes it or the absolute path of the same file; a
        // path that is not listed gives -1 and does not throw.
        Assert.Equal(1, catalog.BuildIndexOf("scenes/one.yaml"));
        Assert.Equal(1, catalog.BuildIndexOf(Path.Combine(content.Root, "scenes", "one.yaml")));
        Assert.Equal(-1, catalog.BuildIndexOf("scenes/elsewhere.yaml"));
        Assert.True(Layers.NameToLayer("DataTestPickups") >= 0);
    }

    [Fact]
    public void A_build_index_loads_its_scene_into_a_live_engine()
    {
        content.Write("build.yaml", "scenes:\n  0: scenes/menu.yaml\n  1: scenes/one.yaml\n");
        var engine = new Engine(new EngineOptions { Scenes = content.Catalog() });

        engine.LoadImmediately(1);

        // The scene's name "one" comes from the file name without its extension, while the object
        // "One" found below is named inside the file.
        Assert.Equal((1, "one"), (engine.ActiveScene.BuildIndex, engine.ActiveScene.Name));
        Assert.NotNull(engine.Find("One"));
        Assert.NotEqual("", engine.ActiveScene.ContentKey);
    }

    [Theory]
    [InlineData("scenes:\n  0: scenes/menu.yaml\n  0: scenes/one.yaml\n", 3, "duplicate build index 0 (first on line 2)")]
    [InlineData("scenes:\n  0: scenes/menu.yaml\n  00: scenes/one.yaml\n", 3, "duplicate build index 0 (first on line 2)")]
    [InlineData("scenes:\n  0: scenes/menu.yaml\n  1: scenes/menu.yaml\n", 3, "duplicate scene scenes/menu.yaml: already build index 0")]
    [InlineData("scenes:\n  0: scenes/menu.yaml\n  2: scenes/one.yaml\n", 3, "build index 1 is missing")]
    [InlineData("scenes:\n  0: scenes/menu.yaml\n  1: scenes/two.yaml\n", 3, "scene file 'scenes/two.yaml' does not exist")]
    [InlineData("scenes:\n  0: scenes/menu.yaml\n  first: scenes/one.yaml\n", 3, "'first' is not a build index")]
    [InlineData("scenes:\n  0: ../outside.yaml\n", 2, "leads outside the content folder")]
    [InlineData("scenes:\n  0: scenes/menu.yaml\nlevels: 8\n", 3, "unknown key 'levels'")]
    public void A_broken_build_list_names_its_line(string yaml, int line, string words)
    {
        content.Write("build.yaml", yaml);

        var error = Assert.Throws<SceneDataException>(() => content.Catalog());

        Assert.StartsWith($"content/build.yaml:{line}: ", error.Message);
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void A_scene_file_outside_the_build_list_loads_by_path()
    {
        content.Write("build.yaml", "scenes:\n  0: scenes/menu.yaml\n");
        content.Write("scenes/dev/arena.yaml", "objects:\n  - name: Arena\n");
        var engine = new Engine(new EngineOptions { Scenes = content.Catalog() });

        // A scene outside the list still loads by path, here with a leading content/, and its
        // build index is -1.
        engine.LoadFileImmediately("content/scenes/dev/arena.yaml");

        Assert.Equal((-1, "arena"), (engine.ActiveScene.BuildIndex, engine.ActiveScene.Name));
        Assert.NotNull(engine.Find("Arena"));
    }
}
