/*
 * Feeds the clip library one hostile recipe file per case and checks the problem text, the silent
 * samples and the log entry. Each case holds the file's text, the expected line and the expected
 * words, except for one marker word that turns the file into a named pipe. The files live in a
 * temporary folder that goes away with the test instance.
 */
using KageCity.Platform.Audio;
using KageCity.Platform.Tests.Data;
using KageCity.Platform.Tests.Preferences;

namespace KageCity.Platform.Tests.Audio;

/// <summary>Sound recipes that would crash the game, hang it or fill a clip with NaN: each gives a silent clip naming file and line.</summary>
public sealed class HostileRecipeTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    // Line 0: the refusal is about the file as a whole.
    public static TheoryData<string, int, string> Cases => new()
    {
        { "duration: 0.2\nlayers: &a [*a]\n", 2, "'*a' is used inside the value of '&a' itself" },
        { "duration: 0.2\nlayers:\n  - wave: sine\n    gain: " + new string('[', 20_000) + new string(']', 20_000) + "\n", 4, "the data nests more than 100 levels deep" },
        { "duration: 0.2\nlayers:\n- {n\n-\n", 3, "not valid YAML" },
        { "duration: 0.2\nlayers:\n  - wave: sine\n    freq: NaN\n", 4, "recipe.layers[0].freq: expected a finite number, got 'NaN'" },
        { "duration: Infinity\nlayers:\n  - wave: sine\n", 1, "recipe.duration: expected a finite number, got 'Infinity'" },
        { "duration: 0.2\nlayers:\n  - wave: noise\n    filter: { type: lowpass, cutoff: 1e39 }\n", 4, "recipe.layers[0].filter.cutoff: 1e39 does not fit a Single" },
        { "duration: 0.2\nlayers:\n  - wave: saw\n    wobble: ~\n", 4, "recipe.layers[0].wobble: is empty; write its fields as a map" },
        { "pipe", 0, "is a named pipe, not a regular file" },
    };

    /// <summary>
    /// The nesting case opens 20,000 brackets against a limit of 100. The cutoff of 1e39 parses as
    /// a number but is beyond a float's largest value, about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_recipe_gives_a_silent_clip_naming_the_file_and_line(string yaml, int line, string words)
    {
        var file = folder.File("broken.yaml");
        // The word pipe is a marker, not YAML. Opening a named pipe for reading normally waits for
        // a writer, and here there is none, so a library that just opened the file would hang the
        // test.
        if (yaml == "pipe") HostileSceneTests.MakePipe(file);
        else File.WriteAllText(file, yaml);
        // Made before the library loads the clip, because the problem is looked for in this
        // engine's log.
        var engine = AudioContent.HeadlessEngine();

        var clip = new AudioClipLibrary(folder.Path).Get("broken");

        Assert.Contains(line > 0 ? $"{file}:{line}: {words}" : $"{file}: {words}", clip.Problem);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0, s));
        Assert.Contains(engine.Log.Snapshot(), l => l.Text == clip.Problem);
    }
}
