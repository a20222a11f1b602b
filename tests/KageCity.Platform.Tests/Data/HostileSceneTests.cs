/*
 * Feeds the catalog scenes that are endless, enormous, malformed or not files at all, and checks
 * that each ends in a SceneDataException. Cases pairs a description with the expected line and
 * words; the test uses the description to choose either a body of YAML from Body or a pipe or
 * folder made in the scene's place. The same descriptions are keys in all three places, so
 * renaming one means renaming it everywhere.
 */
using System.Diagnostics;
using KageCity.Platform.Data;

namespace KageCity.Platform.Tests.Data;

/// <summary>Scene files that would take the game down if read as they stand: each is refused with its file and line.</summary>
public sealed class HostileSceneTests : IDisposable
{
    /// <summary>
    /// Within this class the name File means this string and hides System.IO.File.
    /// </summary>
    private const string File = "content/scenes/broken.yaml";

    private readonly FixtureContent content = new();

    public void Dispose() => content.Dispose();

    // Line 0: the refusal is about the file as a whole.
    public static TheoryData<string, int, string> Cases => new()
    {
        { "an anchor used inside itself", 1, "'*a' is used inside the value of '&a' itself" },
        { "aliases that multiply past a million values", 6, "more than 1000000 values once its aliases are expanded" },
        { "lists nested fifty thousand deep", 5, "nests more than 100 levels deep" },
        { "an alias that nests past the limit where it is used", 2, "'*deep' makes the data nest more than 100 levels deep" },
        { "a brace left open before a new item", 2, "not valid YAML" },
        { "NaN in a vector", 5, "DataProbe.Offset: expected a list of 3 numbers: expected a finite number, got 'NaN'" },
        { "a number too large in a vector", 5, "DataProbe.Offset: expected a list of 3 numbers: 1e39 does not fit a Single" },
        { "Infinity in a colour", 5, "DataProbe.Tint: expected a colour: [r, g, b(, a)] from 0 to 1 or \"#rrggbb\": expected a finite number, got 'Infinity'" },
        { "NaN in a number field", 5, "DataProbe.Speed: expected a finite number, got 'NaN'" },
        { "NaN in a rotation", 4, "transform.rotation: expected Euler degrees [x, y, z]: expected a finite number, got 'NaN'" },
        { "a named pipe where the scene should be", 0, "is a named pipe, not a regular file" },
        { "a folder where the scene should be", 0, "is a folder, not a file" },
    };

    private static string Body(string hostile) => hostile switch
    {
        "an anchor used inside itself" => "objects: &a [*a]\n",
        "aliases that multiply past a million values" => """
            a: &a [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]
            b: &b [*a, *a, *a, *a, *a, *a, *a, *a, *a, *a]
            c: &c [*b, *b, *b, *b, *b, *b, *b, *b, *b, *b]
            d: &d [*c, *c, *c, *c, *c, *c, *c, *c, *c, *c]
            e: &e [*d, *d, *d, *d, *d, *d, *d, *d, *d, *d]
            f: &f [*e, *e, *e, *e, *e, *e, *e, *e, *e, *e]
            objects: &g [*f, *f, *f, *f, *f, *f, *f, *f, *f, *f]
            """,
        "lists nested fifty thousand deep" => Probe($"Numbers: {new string('[', 50_000)}{new string(']', 50_000)}"),
        "an alias that nests past the limit where it is used" => $"deep: &deep {new string('[', 60)}{new string(']', 60)}\nobjects: {new string('[', 60)}*deep{new string(']', 60)}\n",
        "a brace left open before a new item" => "objects:\n- {n\n-\n",
        "NaN in a vector" => Probe("Offset: [1, NaN, 0]"),
        "a number too large in a vector" => Probe("Offset: [1, 1e39, 0]"),
        "Infinity in a colour" => Probe("Tint: [1, Infinity, 0]"),
        "NaN in a number field" => Probe("Speed: NaN"),
        "NaN in a rotation" => "objects:\n  - name: Box\n    transform:\n      rotation: [0, NaN, 0]\n",
        _ => throw new ArgumentOutOfRangeException(nameof(hostile)),
    };

    private static string Probe(string field) => $"objects:\n  - name: Box\n    components:\n      - DataProbe:\n          {field}\n";

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_scene_is_refused_with_its_file_and_line(string hostile, int line, string words)
    {
        var path = Path.Combine(content.Root, "scenes", "broken.yaml");
        // The pipe and the folder need their parent to exist first; only Write creates it by
        // itself.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (hostile)
        {
            // Opening a pipe that nobody writes to blocks, so a loader that tried to read it would
            // hang this test instead of failing it.
            case "a named pipe where the scene should be": MakePipe(path); break;
            case "a folder where the scene should be": Directory.CreateDirectory(path); break;
            default: content.Write("scenes/broken.yaml", Body(hostile)); break;
        }

        var error = Assert.Throws<SceneDataException>(() => content.Catalog().ReadScene("scenes/broken.yaml"));

        Assert.StartsWith(line > 0 ? $"{File}:{line}: " : $"{File}: ", error.Message);
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void A_template_that_is_a_named_pipe_is_refused_where_it_is_placed()
    {
        // The pipe stands in for the template, not the scene, so the message has to name the
        // template's path.
        MakePipe(Path.Combine(Directory.CreateDirectory(Path.Combine(content.Root, "templates")).FullName, "thug.yaml"));
        content.Write("scenes/broken.yaml", "objects:\n  - template: templates/thug.yaml\n");

        var error = Assert.Throws<SceneDataException>(() => content.Catalog().ReadScene("scenes/broken.yaml"));

        Assert.Contains("content/templates/thug.yaml: is a named pipe, not a regular file", error.Message);
    }

    /// <summary>
    /// Runs the system's mkfifo command, so the tests that call it need a platform that has one.
    /// The exit code can be read only after the process has ended, and a failure stops the test
    /// here, before a missing pipe could be mistaken for a loader error.
    /// </summary>
    internal static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
