/*
 * Checks the real content at two depths: each scene and template file is read by itself through
 * the catalog, then each scene of the build list is loaded into an engine and run for a few
 * frames.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Content.Tests;

public sealed class ContentFilesTests
{
    public static TheoryData<string> SceneFiles => new(GameContent.Files("scenes"));
    public static TheoryData<string> TemplateFiles => new(GameContent.Files("templates"));

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_scene_file_loads_without_errors(string file)
    {
        var scene = GameContent.Catalog().ReadScene(file);

        Assert.NotEmpty(scene.Roots);
    }

    [Theory]
    [MemberData(nameof(TemplateFiles))]
    public void Every_template_file_loads_without_errors(string file)
    {
        var template = GameContent.Catalog().LoadTemplate(file);

        // A loaded template must not belong to any scene.
        Assert.Null(template.Scene);
    }

    [Fact]
    public void The_build_list_holds_the_menu_and_eight_levels()
    {
        var catalog = GameContent.Catalog();

        // Nine is the menu plus eight levels; a new level also needs a row in the theory below.
        Assert.Equal(9, catalog.SceneCount);
        Assert.Equal("scenes/menu.yaml", catalog.ScenePath(0));
    }

    [Theory]
    [InlineData(0, "MainMenu")]
    [InlineData(1, "GameManager")]
    [InlineData(2, "GameManager")]
    [InlineData(3, "GameManager")]
    [InlineData(4, "GameManager")]
    [InlineData(5, "GameManager")]
    [InlineData(6, "GameManager")]
    [InlineData(7, "GameManager")]
    [InlineData(8, "GameManager")]
    public void Every_build_index_loads_into_a_live_engine(int buildIndex, string heart)
    {
        var engine = new Engine(new EngineOptions { Scenes = GameContent.Catalog() });

        engine.LoadImmediately(buildIndex);
        // Ten frames, about 0.17 s of game time, let errors from the first updates reach the log.
        for (var i = 0; i < 10; i++) engine.Frame(1.0 / 60);

        Assert.Equal(buildIndex, engine.ActiveScene.BuildIndex);
        Assert.DoesNotContain(engine.Log.Snapshot(), line => line.Level is LogLevel.Error or LogLevel.Exception);
        // A missing tag and a missing camera component both end as null and fail here.
        Assert.NotNull(engine.FindWithTag("MainCamera")?.GetComponent<KageCity.Platform.Rendering.Camera>());
        Assert.NotNull(engine.FindPath(heart));
    }
}
