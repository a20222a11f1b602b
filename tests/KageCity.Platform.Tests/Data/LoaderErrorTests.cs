/*
 * Checks the messages a catalog gives for scenes that are readable as files but wrong in content.
 * Broken writes the text to one fixed scene path, reads it and hands back the exception, and the
 * tests then compare its message, which starts with the file, the line and the path of the object
 * at fault. Further tests cover several errors in one file, errors inside a template, and an
 * engine that is asked to load a broken scene.
 */
using KageCity.Platform.Data;

namespace KageCity.Platform.Tests.Data;

public sealed class LoaderErrorTests : IDisposable
{
    private readonly FixtureContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Returns the exception for further checks. If the scene loads without an error, Assert.Throws
    /// fails the test here. The file name is fixed because the expected messages contain it.
    /// </summary>
    private SceneDataException Broken(string yaml)
    {
        content.Write("scenes/broken.yaml", yaml);
        return Assert.Throws<SceneDataException>(() => content.Catalog().ReadScene("scenes/broken.yaml"));
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "objects:\n  - name: Box\n    components:\n      - Frobnicator: {}\n",
            "content/scenes/broken.yaml:4: Box:", "unknown component 'Frobnicator'"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Speed: 3\n          Wobble: 2\n",
            "content/scenes/broken.yaml:6: Box:", "DataProbe has no field 'Wobble'"
        },
        {
            // Game-side components bind their names exactly; only platform fields take a lowercase first letter.
            "objects:\n  - name: Box\n    components:\n      - DataProbe: { speed: 3 }\n",
            "content/scenes/broken.yaml:4: Box:", "no field 'speed' (did you mean 'Speed'?)"
        },
        {
            "objects:\n  - name: Box\n    children:\n      - name: Lid\n        components:\n          - DataProbe:\n              Speed: fast\n",
            "content/scenes/broken.yaml:7: Box/Lid:", "DataProbe.Speed: expected a number, got 'fast'"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Speed: 1e39\n",
            "content/scenes/broken.yaml:5: Box:", "DataProbe.Speed: 1e39 does not fit a Single"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe: { Mode: Sideways }\n",
            "content/scenes/broken.yaml:4: Box:", "'Sideways' is not a ProbeMode"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Offset: [1, 2]\n",
            "content/scenes/broken.yaml:5: Box:", "DataProbe.Offset: expected a list of 3 numbers"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Tint: \"#12345\"\n",
            "content/scenes/broken.yaml:5: Box:", "DataProbe.Tint: expected a colour"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Partner: Nowhere/Thing\n",
            "content/scenes/broken.yaml:5: Box:", "dangling reference: no object 'Nowhere/Thing'"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Renderer: Box\n",
            "content/scenes/broken.yaml:5: Box:", "'Box' has no MeshRenderer"
        },
        {
            "objects:\n  - name: Box\n  - template: templates/nothing.yaml\n    name: Thug\n",
            "content/scenes/broken.yaml:3: Thug:", "missing template 'templates/nothing.yaml'"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          Prefab: { template: templates/nothing.yaml }\n",
            "content/scenes/broken.yaml:5: Box:", "missing template 'templates/nothing.yaml'"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - TwinProbe\n",
            "content/scenes/broken.yaml:4: Box:", "'TwinProbe' is ambiguous: KageCity.Platform.Tests.Data.Left.TwinProbe and KageCity.Platform.Tests.Data.Right.TwinProbe"
        },
        {
            "objects:\n  - name: Box\n    layer: Clouds\n",
            "content/scenes/broken.yaml:3: Box:", "unknown layer 'Clouds'"
        },
        {
            "objects:\n  - name: Box\n    colour: red\n",
            "content/scenes/broken.yaml:3: Box:", "unknown key 'colour'"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataProbe:\n          OnFire:\n            - { target: Box, component: DataEventReceiver, method: Ping }\n",
            "content/scenes/broken.yaml:6: Box:", "'Box' has no DataEventReceiver"
        },
        {
            "objects:\n  - name: Box\n    components:\n      - DataEventReceiver\n      - DataProbe:\n          OnFire:\n            - { target: Box, component: DataEventReceiver, method: Hit, arg: lots }\n",
            "content/scenes/broken.yaml:7: Box:", "DataEventReceiver.Hit takes Int32, not 'lots'"
        },
        {
            "objects:\n  - name: Box\n    components: [DataProbe: { Speed: 1 ]\n",
            "content/scenes/broken.yaml:3:", ""
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_names_the_file_line_and_object(string yaml, string place, string words)
    {
        var error = Broken(yaml);

        // The place is checked as a prefix and the words anywhere, so the text between them is
        // free to vary.
        Assert.StartsWith(place, error.Message);
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var error = Broken("objects:\n  - name: A\n    components:\n      - Frobnicator\n  - name: B\n    components:\n      - DataProbe: { Count: 1.5 }\n");

        Assert.Equal(new[] { 4, 7 }, error.Errors.Select(e => e.Line));
        // The message holds one line of text for each error, so two errors split into two parts.
        Assert.Equal(2, error.Message.Split('\n').Length);
    }

    [Fact]
    public void A_broken_template_is_reported_in_its_own_file()
    {
        content.Write("templates/thug.yaml", "name: Thug\ncomponents:\n  - DataProbe: { Speed: fast }\n");

        var error = Broken("objects:\n  - template: templates/thug.yaml\n");

        // The error carries the template's own file and line, and the object path starts at the
        // template's root, Thug. Somebody reading the message is sent to the file that needs the
        // edit, not to the scene that places it.
        Assert.StartsWith("content/templates/thug.yaml:3: Thug: DataProbe.Speed", error.Message);
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_engine_running_and_says_why()
    {
        content.Write("scenes/broken.yaml", "objects:\n  - name: Box\n    components:\n      - Frobnicator\n");
        var engine = new KageCity.Platform.Core.Engine(new KageCity.Platform.Core.EngineOptions { Scenes = content.Catalog() });

        // Unlike ReadScene, the engine does not let the exception out: the load returns, the
        // active scene has no objects, and the reason goes to the log. The frame that follows
        // shows that the engine can still run.
        engine.LoadFileImmediately("scenes/broken.yaml");
        engine.Frame(1.0 / 60);

        Assert.Empty(engine.ActiveScene.Roots);
        Assert.True(engine.Log.Contains("content/scenes/broken.yaml:4: Box: unknown component 'Frobnicator'"));
    }
}
