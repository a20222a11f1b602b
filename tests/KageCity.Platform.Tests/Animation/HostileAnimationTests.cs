/*
 * Feeds malformed controllers and clips to AnimationAssets.Check and expects an error that names
 * the right file, line and reason. Each case is known by a descriptive string: Cases pairs it with
 * the expected blame, and Write turns the same string into files on disk and returns the path to
 * check. No frame is run, so the refusal has to come from the check itself and not from playback.
 */
using KageCity.Platform.Animation;
using KageCity.Platform.Tests.Data;

namespace KageCity.Platform.Tests.Animation;

/// <summary>Animation files that would crash, hang or poison a character: each is refused with its file and line.</summary>
public sealed class HostileAnimationTests : IDisposable
{
    private readonly AnimationFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A valid clip for the controllers to refer to, so that a missing clip does not add an error
    /// of its own.
    /// </summary>
    private const string OkClip = "length: 1\nkeys:\n  - { time: 0, joints: { Arm: [0, 0, 0] } }\n";

    // The file blamed, its line (0: the file as a whole) and what the refusal says.
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "a controller whose layers are inside themselves", "bad.yaml", 1, "'*a' is used inside the value of '&a' itself" },
        { "a controller nested forty thousand deep", "bad.yaml", 3, "nests more than 100 levels deep" },
        { "a controller with a brace left open before a new item", "bad.yaml", 2, "not valid YAML" },
        { "a condition against NaN", "bad.yaml", 7, "condition 'Forward > NaN': NaN is not a number" },
        { "a clip that moves by NaN", "bad.yaml", 2, "clip.motion: expected a list of 3 numbers: expected a finite number, got 'NaN'" },
        { "a clip with an infinite rotation", "bad.yaml", 3, "clip.keys[0].joints.Arm: expected a list of 3 numbers: expected a finite number, got 'Infinity'" },
        { "a clip keyed at NaN seconds", "bad.yaml", 3, "clip.keys[0].time: expected a finite number, got 'NaN'" },
        { "a clip too long for a float", "bad.yaml", 1, "clip.length: 1e39 does not fit a Single" },
        { "a clip that is a named pipe", "pipe.yaml", 0, "is a named pipe, not a regular file" },
        { "a parameter left empty", "bad.yaml", 2, "controller.parameters.Go: is empty; write its fields as a map" },
        { "a state left empty", "bad.yaml", 3, "controller.layers[0].states[0]: is empty; write its fields as a map" },
    };

    /// <summary>
    /// The strings must match those in Cases exactly; a case without an arm here throws instead of
    /// passing unnoticed. Some arms write a controller and others write a clip straight to
    /// bad.yaml, and Check is given either kind.
    /// </summary>
    private string Write(string hostile) => hostile switch
    {
        "a controller whose layers are inside themselves" => Controller("layers: &a [*a]\n"),
        "a controller nested forty thousand deep" => Controller($"layers:\n  - name: Base\n    states: {new string('[', 40_000)}{new string(']', 40_000)}\n"),
        "a controller with a brace left open before a new item" => Controller("layers:\n- {n\n-\n"),
        "a condition against NaN" => Controller("""
            parameters:
              Forward: float
            layers:
              - name: Base
                states: [ { name: Idle, clip: ok.yaml }, { name: Run, clip: ok.yaml } ]
                transitions:
                  - { from: Idle, to: Run, when: Forward > NaN }
            """),
        "a clip that moves by NaN" => fixture.Write("bad.yaml", "length: 1\nmotion: [0, NaN, 1]\n"),
        "a clip with an infinite rotation" => fixture.Write("bad.yaml", "length: 1\nkeys:\n  - { time: 0, joints: { Arm: [0, Infinity, 0] } }\n"),
        "a clip keyed at NaN seconds" => fixture.Write("bad.yaml", "length: 1\nkeys:\n  - { time: NaN, joints: { Arm: [0, 0, 0] } }\n"),
        "a clip too long for a float" => fixture.Write("bad.yaml", "length: 1e39\n"),
        "a clip that is a named pipe" => PipeClip(),
        "a parameter left empty" => Controller("parameters:\n  Go: ~\nlayers:\n  - name: Base\n    states: [ { name: Idle, clip: ok.yaml } ]\n"),
        "a state left empty" => Controller("layers:\n  - name: Base\n    states: [ ~ ]\n"),
        _ => throw new ArgumentOutOfRangeException(nameof(hostile)),
    };

    /// <summary>
    /// Writes the good clip beside the controller, because the controllers name their clips by bare
    /// file name.
    /// </summary>
    private string Controller(string yaml)
    {
        fixture.Write("ok.yaml", OkClip);
        return fixture.Write("bad.yaml", yaml);
    }

    /// <summary>
    /// Here the controller is sound and the fault is in the clip it names, so the path returned
    /// differs from the file blamed. Opening a named pipe for reading normally blocks until
    /// something writes to it, which is why it has to be refused by its kind and not by reading it.
    /// </summary>
    private string PipeClip()
    {
        var controller = Controller("layers:\n  - name: Base\n    states: [ { name: Idle, clip: pipe.yaml } ]\n");
        HostileSceneTests.MakePipe(Path.Combine(Path.GetDirectoryName(controller)!, "pipe.yaml"));
        return controller;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_animation_file_is_refused_with_its_file_and_line(string hostile, string blamed, int line, string words)
    {
        var path = Write(hostile);
        // The blamed file is looked for beside the checked one, which lets the pipe case point at
        // pipe.yaml while bad.yaml is what gets checked.
        var file = Path.Combine(Path.GetDirectoryName(path)!, blamed);

        var errors = AnimationAssets.Check(path);

        Assert.Contains(errors, e => e.StartsWith(line > 0 ? $"{file}:{line}: " : $"{file}: ", StringComparison.Ordinal) && e.Contains(words));
    }
}
