/*
 * Feeds broken or oversized scripts to Script.Parse and Script.Load and expects a ScriptException
 * instead of a crash or a hang. The theory parses each YAML text in Cases under the name test.yaml
 * and compares the start of a reported problem, so file and line are part of the check. The pipe
 * test needs a real path, which it takes from a temporary folder.
 */
using KageCity.Platform.Hosting;
using KageCity.Platform.Tests.Data;
using KageCity.Platform.Tests.Preferences;

namespace KageCity.Platform.Tests.Hosting;

/// <summary>Scripts that would crash or hold the game for ever: each is refused before it runs, naming file and line.</summary>
public sealed class HostileScriptTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
        { "- wait: &a [*a]", "test.yaml:1: '*a' is used inside the value of '&a' itself" },
        { "- frames: 1\n- wait: " + new string('[', 30_000) + new string(']', 30_000), "test.yaml:2: the data nests more than 100 levels deep" },
        { "- {n\n-\n", "test.yaml:1: not valid YAML" },
        { "- wait: 1\n- wait: 1e9", "test.yaml:2: bad 'wait' step: 'wait' takes at most 3600 seconds" },
        { "- wait: NaN", "test.yaml:1: bad 'wait' step" },
        { "- wait: Infinity", "test.yaml:1: bad 'wait' step" },
        { "- frames: 1000000000000", "test.yaml:1: bad 'frames' step: 'frames' takes at most 216000" },
        { "- until: { scene: {}, equals: 1, timeout: 86400 }", "test.yaml:1: bad 'until' step: 'until.timeout' takes at most 3600 seconds" },
        { "- drag: { from: [0, 0], to: [10, 10], seconds: 1e7 }", "test.yaml:1: bad 'drag' step: drag: seconds must be a number from 0 to 3600" },
        { "- drag: { from: [0, 0], to: [10, 10], seconds: NaN }", "test.yaml:1: bad 'drag' step" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_script_is_refused_naming_file_and_line(string yaml, string problem)
    {
        var error = Assert.Throws<ScriptException>(() => Script.Parse(yaml, "test.yaml"));

        Assert.Contains(error.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_path_that_is_a_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        var pipe = folder.File("script.yaml");
        // Nothing ever writes to this pipe, so a plain blocking open for reading would hang the
        // test rather than fail it.
        HostileSceneTests.MakePipe(pipe);

        var error = Assert.Throws<ScriptException>(() => Script.Load(pipe));

        Assert.Equal($"{pipe}: is a named pipe, not a regular file; it is not read", Assert.Single(error.Problems));
    }
}
