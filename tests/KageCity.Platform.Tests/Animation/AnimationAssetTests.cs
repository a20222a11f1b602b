/*
 * Checks how faulty animation files are reported and that the game's own files have no faults. For
 * a broken case, a controller file and its clips are written to the fixture's folder, a character
 * is put on the controller, and the error log must name file, line and problem while the
 * controller stays unloaded. BrokenFiles holds the expected report and Body the YAML, joined by
 * the problem text, so a new case needs an entry in both. The last tests turn to the content
 * folder: how a path in it is resolved, and whether each file under its animation folder passes
 * the checker.
 */
using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Animation;

public sealed class AnimationAssetTests : IDisposable
{
    private readonly AnimationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each row gives the problem, the file to be blamed, the line and a part of the message. Lines
    /// count from 1 in the text that Body returns: for the misspelt field, layers is 1, name 2,
    /// states 3 and the state with the bad key 4. Adding or removing a line in a YAML text
    /// therefore means changing the number here. The row with keys out of order blames the clip and
    /// not the controller that uses it.
    /// </summary>
    public static TheoryData<string, string, int, string> BrokenFiles => new()
    {
        {
            "a misspelt field", "bad.yaml", 4, "unknown key 'speeed'"
        },
        {
            "a transition to a missing state", "bad.yaml", 7, "no state named Jump"
        },
        {
            "a condition on an undeclared parameter", "bad.yaml", 9, "names no parameter"
        },
        {
            "a parameter of no known type", "bad.yaml", 2, "'trigga' is not a AnimationParameterType"
        },
        {
            "a clip that is not there", "bad.yaml", 6, "clip gone.yaml does not exist"
        },
        {
            "keys out of order in a clip", "late.yaml", 5, "keys must come in order of time"
        },
        {
            "broken YAML", "bad.yaml", 4, "not valid YAML"
        },
        {
            "a clip outside the content", "bad.yaml", 4, "must be a path inside the content folder"
        },
        {
            "a blend on a parameter that is not a float", "bad.yaml", 7, "blend parameter Go must be a float"
        },
        {
            "a blend with two clips at one place", "bad.yaml", 9, "sit at the same place"
        },
    };

    private static string Body(string problem) => problem switch
    {
        "a misspelt field" => """
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ok.yaml, speeed: 2 }
            """,
        "a transition to a missing state" => """
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ok.yaml }
                transitions:
                  - from: Idle
                    to: Jump
                    exitTime: 1
            """,
        "a condition on an undeclared parameter" => """
            parameters:
              Go: trigger
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ok.yaml }
                  - { name: Run, clip: ok.yaml }
                transitions:
                  - { from: Idle, to: Run, when: [Go, Fast > 1] }
            """,
        "a parameter of no known type" => """
            parameters:
              Go: trigga
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ok.yaml }
            """,
        "a clip that is not there" => """
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ok.yaml }
                  - name: Run
                    clip: gone.yaml
            """,
        "a clip outside the content" => """
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ../../../etc/hostname }
            """,
        "a blend on a parameter that is not a float" => """
            parameters:
              Go: trigger
            layers:
              - name: Base
                states:
                  - name: Move
                    blend: { x: Go, clips: [ { clip: ok.yaml, at: 0 } ] }
            """,
        "a blend with two clips at one place" => """
            parameters:
              Speed: float
            layers:
              - name: Base
                states:
                  - name: Move
                    blend:
                      x: Speed
                      clips: [ { clip: ok.yaml, at: 1 }, { clip: ok.yaml, at: 1 } ]
            """,
        "keys out of order in a clip" => """
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: late.yaml }
            """,
        _ => """
            layers:
              - name: Base
                states:
                  - { name: Idle, clip: ok.yaml
              - name: Other
            """,
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_asset_names_its_file_and_line_and_the_controller_stays_idle(string problem, string file, int line, string message)
    {
        // Each case in a folder of its own: the files are read once per process and remembered.
        var folder = Guid.NewGuid().ToString("N");
        // Both clips are written for each case, whether its controller uses them or not, so a clip
        // is missing only where the case names gone.yaml.
        fixture.Write($"{folder}/ok.yaml", OkClip);
        fixture.Write($"{folder}/late.yaml", LateClip);
        var path = fixture.Write($"{folder}/bad.yaml", Body(problem));
        // The blamed file lies beside bad.yaml, and the log is expected to give its full path.
        var blamed = Path.Combine(Path.GetDirectoryName(path)!, file);

        var controller = fixture.Character(path);
        // Calls on a controller that failed to load must be harmless. They may not even warn, as
        // the last assertion shows, although Go is not declared in several of the cases.
        controller.Play("Idle");
        controller.SetTrigger("Go");
        fixture.Run(3);

        var errors = fixture.Lines(LogLevel.Error).ToList();
        // The start of the line must match exactly, as path:line:, while the message need only
        // occur somewhere in it. Further errors would not fail the test.
        Assert.Contains(errors, e => e.StartsWith($"{blamed}:{line}:", StringComparison.Ordinal) && e.Contains(message));
        Assert.False(controller.IsLoaded);
        // With nothing loaded, the current state is still an object that can be read; its name is
        // empty.
        Assert.Equal("", controller.GetCurrentState().Name);
        Assert.Empty(fixture.Lines(LogLevel.Warning));
    }

    private const string OkClip = "length: 1\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n";

    private const string LateClip = """
        length: 1
        keys:
          - { time: 0.5, joints: { Arm: [0, 0, 0] } }
          - time: 0.2
            joints: { Arm: [10, 0, 0] }
        """;

    [Fact]
    public void Many_characters_on_one_broken_asset_report_it_once()
    {
        var path = fixture.Write("shared_bad.yaml", "layers:\n  - name: Base\n    states: []\n");
        // All five characters name the same path. As a file is read once and remembered, its error
        // must be logged once and not five times.
        for (var i = 0; i < 5; i++) fixture.Character(path, $"Thug{i}");
        fixture.Run(2);
        Assert.Single(fixture.Lines(LogLevel.Error), e => e.StartsWith(path + ":3:"));
    }

    /// <summary>
    /// An empty problem marks the row that must load; the other two must fail with the given text.
    /// </summary>
    [Theory]
    [InlineData("animation/humanoid.yaml", "")]
    [InlineData("animation/missing.yaml", "does not exist")]
    [InlineData("../build.yaml", "leads outside the content folder")]
    public void A_controller_is_named_by_its_path_in_the_content_folder(string path, string problem)
    {
        // Goes up twice from animation/humanoid.yaml, first to the animation folder and then to
        // the content folder, which becomes the root that controller paths are resolved against.
        var root = Path.GetDirectoryName(Path.GetDirectoryName(AnimationFixture.ContentFile("animation/humanoid.yaml")))!;
        var engine = new Engine(new EngineOptions { Scenes = new KageCity.Platform.Data.SceneCatalog(root) });
        var controller = engine.ActiveScene.CreateObject("Person").AddComponent<AnimationController>();
        controller.Controller = path;
        engine.Frame(AnimationFixture.Frame);

        var errors = engine.Log.Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (problem == "")
        {
            Assert.Empty(errors);
            // Reaching Idle shows that the file was really loaded; an empty error log alone would
            // not prove that.
            Assert.Equal("Idle", controller.GetCurrentState().Name);
        }
        else
        {
            Assert.Contains(errors, e => e.Contains(problem));
            Assert.False(controller.IsLoaded);
        }
        engine.Shutdown();
        // Makes the fixture's engine the current one again after the second engine used here,
        // before Dispose works on the fixture.
        fixture.Engine.MakeCurrent();
    }

    /// <summary>
    /// Makes one test case of each YAML file, subfolders included, so a new file is covered without
    /// a change here. Sorting keeps the order of cases steady, and the relative path gives each
    /// case a short name that the test joins to the animation folder again.
    /// </summary>
    public static TheoryData<string> ContentFiles()
    {
        var data = new TheoryData<string>();
        var folder = Path.GetDirectoryName(AnimationFixture.ContentFile("animation/humanoid.yaml"))!;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(folder, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Every_animation_file_of_the_game_is_sound(string file)
    {
        var path = AnimationFixture.ContentFile(Path.Combine("animation", file));
        // Check returns the problems it found, so a failure here shows them.
        Assert.Empty(AnimationAssets.Check(path));
    }
}
