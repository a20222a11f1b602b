/*
 * Starts the game through GameProcess and judges it from outside, by exit code, output and the
 * files it leaves. Each test class holds a Workspace, and xUnit creates the class anew for each
 * case, so cases share no data folder. The first group covers command lines and scripts that are
 * refused, and the help text; the second plays real scenes and follows preferences, statistics and
 * script results across whole runs.
 */
using KageCity.Tests;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Content.Tests.Executable;

/// <summary>A folder for one test's data and scripts, removed afterwards.</summary>
public sealed class Workspace : IDisposable
{
    public Workspace()
    {
        Path = TestEnvironment.Scratch("e2e");
        // Only the path is set here; the folder is not created, so a run starts without one.
        // Inside this class Path means the property, hence the full name of the static class.
        Data = System.IO.Path.Combine(Path, "data");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Data { get; }

    /// <summary>
    /// Returns the full path, which tests both pass to the game and expect at the start of its
    /// error messages.
    /// </summary>
    public string Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>The preferences as the next run of the game will read them.</summary>
    public PreferencesStore ReadPreferences(string? directory = null) =>
        new Engine(new EngineOptions { DataDirectory = directory ?? Data }).GetSystem<PreferencesStore>();

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Command lines the executable refuses before it starts the game; no content is needed for these.</summary>
public sealed class ExecutableOptionTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    /// <summary>
    /// In each row the first string is a part of the expected message and the rest form the command
    /// line. The row with "--script", "--frames", "3" shows that an option is not swallowed as the
    /// value of the one before it.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fly", "--headless", "--fly")]
    [InlineData("needs a value", "--headless", "--frames")]
    [InlineData("needs a value", "--headless", "--script", "--frames", "3")]
    [InlineData("needs a number of 1 or more", "--headless", "--frames", "0")]
    [InlineData("needs a whole number", "--headless", "--scene", "three")]
    [InlineData("not both", "--headless", "--scene", "1", "--scene-file", "content/scenes/a.yaml")]
    [InlineData("given twice", "--headless", "--headless")]
    [InlineData("unexpected argument", "--headless", "play")]
    [InlineData("does not exist", "--headless", "--scene-file", "no-such-scene.yaml")]
    [InlineData("does not exist", "--headless", "--script", "no-such-script.yaml")]
    [InlineData("does not exist", "--headless", "--stats", "no-such-folder/stats.txt")]
    [InlineData("takes auto, off or 4x", "--headless", "--antialiasing", "8x")]
    public void A_bad_command_line_exits_2_with_a_message(string message, params string[] args)
    {
        var exit = GameProcess.Run(work.Path, args);

        // Assert.True is used in place of Assert.Equal so that a failure shows the text of the run
        // and not just two numbers.
        Assert.True(exit.Code == 2, exit.ToString());
        Assert.Contains(message, exit.Errors);
    }

    [Fact]
    public void A_script_with_an_unknown_step_exits_2_naming_file_and_line_before_anything_runs()
    {
        // The first step is valid and would store a coin; the second is unknown. If steps ran
        // while the script was being read, the first would leave a trace.
        var script = work.Write("bad.yaml", "- pref: { set: EarnedCoins, int: 1 }\n- jump: 3\n");

        var exit = GameProcess.Run(work.Path, "--headless", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 2, exit.ToString());
        Assert.Contains($"{script}:2: unknown step 'jump'", exit.Errors);
        // No preferences file means that the valid first step did not run either.
        Assert.False(File.Exists(Path.Combine(work.Data, PreferencesStore.FileName)));
    }

    [Theory]
    [InlineData("- wait: &a [*a]\n", 1, "'*a' is used inside the value of '&a' itself")]
    [InlineData("- frames: 1\n- {n\n-\n", 2, "not valid YAML")]
    [InlineData("deep", 1, "the data nests more than 100 levels deep")]
    [InlineData("- frames: 1\n- wait: 1e9\n", 2, "bad 'wait' step: 'wait' takes at most 3600 seconds")]
    public void A_hostile_script_exits_2_naming_file_and_line(string yaml, int line, string message)
    {
        // "deep" is a keyword, not YAML: it is swapped for 50,000 nested brackets, far too long to
        // write in an attribute.
        var script = work.Write("hostile.yaml", yaml == "deep" ? $"- wait: {new string('[', 50_000)}{new string(']', 50_000)}\n" : yaml);

        var exit = GameProcess.Run(work.Path, "--headless", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 2, exit.ToString());
        Assert.Contains($"{script}:{line}: {message}", exit.Errors);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var exit = GameProcess.Run(work.Path, "--help");

        Assert.True(exit.Code == 0, exit.ToString());
        foreach (var option in new[] { "--scene", "--scene-file", "--headless", "--frames", "--script", "--data-dir", "--seed", "--offline", "--antialiasing", "--stats" })
        {
            // The added space matters: without it "--scene" would be found inside "--scene-file"
            // even if its own entry were missing.
            Assert.Contains(option + " ", exit.Output);
        }
    }
}

/// <summary>
/// Runs of the real game on the real content. They need content/build.yaml and the scene loader; until both
/// exist the executable refuses to start and these fail with its message ("content folder ... not found").
/// </summary>
public sealed class ExecutableRunTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    [Theory]
    [InlineData("--script")]
    [InlineData("--scene-file")]
    public void A_named_pipe_given_as_a_file_exits_2_without_waiting_for_a_writer(string option)
    {
        var pipe = Path.Combine(work.Path, "pipe.yaml");
        // Waits for mkfifo to end so that the pipe exists before the game starts. Opening a pipe
        // to read blocks until someone writes, so a game that simply opened it would hang.
        // File.Exists is true for a pipe, so the launcher's own check does not stop it and the
        // refusal has to come from the loading.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();

        var exit = GameProcess.Run(work.Path, "--headless", "--frames", "1", "--data-dir", work.Data, option, pipe);

        Assert.True(exit.Code == 2, exit.ToString());
        Assert.Contains($"{pipe}: is a named pipe, not a regular file", exit.Errors);
    }

    [Fact]
    public void The_headless_game_runs_scene_3_for_120_frames_and_exits_0()
    {
        var exit = GameProcess.Run(work.Path, "--headless", "--scene", "3", "--frames", "120", "--data-dir", work.Data, "--offline");

        Assert.True(exit.Code == 0, "Needs content/ and the scene loader.\n" + exit);
    }

    [Fact]
    public void Stats_writes_each_scene_played_as_text_and_as_json()
    {
        // Each scene gets 120 frames. The game also starts on scene 0 by itself before the script
        // loads it, yet the menu is expected only once in the result.
        var script = work.Write("two-scenes.yaml", "- load: 0\n- frames: 120\n- load: 2\n- frames: 120\n");
        var stats = Path.Combine(work.Path, "run.txt");

        var exit = GameProcess.Run(work.Path, "--headless", "--data-dir", work.Data, "--script", script, "--stats", stats);

        Assert.True(exit.Code == 0, exit.ToString());
        Assert.Contains("simulation", File.ReadAllText(stats));
        // The second file replaces the extension, run.txt to run.json, and does not append to it.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(work.Path, "run.json")));
        var scenes = json.RootElement.GetProperty("scenes").EnumerateArray().ToList();
        // The order counts as well: scenes are listed as they were played.
        Assert.Equal(new[] { "menu", "level2" }, scenes.Select(s => s.GetProperty("scene").GetString()));
        var level = scenes[^1];
        // One frame either way is allowed around the 120 the script asks for.
        Assert.InRange(level.GetProperty("frames").GetInt32(), 119, 121);
        Assert.True(level.GetProperty("loadMilliseconds").GetDouble() > 0);
        Assert.True(level.GetProperty("simulation").GetProperty("mean").GetDouble() > 0);
        Assert.True(level.GetProperty("peakWorkingSetBytes").GetInt64() > 0);
    }

    [Fact]
    public void A_preference_written_by_one_run_is_read_by_the_next()
    {
        var xdg = Path.Combine(work.Path, "xdg");
        // In an interpolated string with a single $ a brace opens a hole, so {'{'} is how a
        // literal one is written. The first line becomes "- pref: { set: EarnedCoins, int: 500 }".
        var write = work.Write("write.yaml", $"""
            - pref: {'{'} set: {PrefKeys.EarnedCoins}, int: 500 {'}'}
            - pref: {'{'} set: {PrefKeys.CashEarned}, float: 0.1 {'}'}
            - pref: {'{'} set: {PrefKeys.LastRewardTime}, string: "2024-05-01T10:00:00.0000000Z" {'}'}
            """);
        // The first two steps check their values inside the game. The last only prints its value,
        // which the test then looks for in the output.
        var read = work.Write("read.yaml", $"""
            - expect: {'{'} pref: {'{'} get: {PrefKeys.EarnedCoins}, type: int {'}'}, equals: 500 {'}'}
            - expect: {'{'} pref: {'{'} get: {PrefKeys.CashEarned}, type: float {'}'}, equals: 0.1 {'}'}
            - pref: {'{'} get: {PrefKeys.LastRewardTime} {'}'}
            """);

        // The first run finds its data directory through XDG_DATA_HOME, the second is pointed at it.
        var first = GameProcess.RunWith(new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg }, work.Path, "--headless", "--offline", "--script", write);
        // Without --data-dir the first run adds "kagecity" to XDG_DATA_HOME, so the second must be
        // given that subfolder.
        var second = GameProcess.Run(work.Path, "--headless", "--offline", "--data-dir", Path.Combine(xdg, "kagecity"), "--script", read);

        // The writing run is judged first, so that its failure is not mistaken for a failure to
        // read.
        Assert.True(first.Code == 0, first.ToString());
        Assert.True(second.Code == 0, second.ToString());
        Assert.Contains("""{"pref":{"get":"LastRewardTime"},"value":"2024-05-01T10:00:00.0000000Z"}""", second.Output);
    }

    [Fact]
    public void A_preference_written_just_before_a_kill_is_still_there_afterwards()
    {
        // The get step prints a line the test can wait for, and the long wait, the highest the
        // script reader accepts, keeps the game alive until it is killed.
        var script = work.Write("kill.yaml", $"""
            - pref: {'{'} set: {PrefKeys.EarnedCoins}, int: 4242 {'}'}
            - pref: {'{'} get: {PrefKeys.EarnedCoins} {'}'}
            - wait: 3600
            """);
        using var game = GameProcess.Start(work.Path, "--headless", "--offline", "--data-dir", work.Data, "--script", script);

        // The query runs on the boundary after the frame that made the write: the kill comes right after it.
        if (!game.WaitForOutput("""{"pref":{"get":"EarnedCoins"},"value":4242}""")) Assert.Fail("The game ended early.\n" + game.WaitForExit());
        var exit = game.Kill();

        // 137 is 128 + 9, the code for a process ended by SIGKILL. That signal cannot be caught,
        // so neither the gentle stop nor the normal close runs, and the value must have reached
        // the disk before.
        Assert.Equal(137, exit.Code);
        // Reads through a new engine in the test process, the same way a next run would.
        Assert.Equal(4242, work.ReadPreferences().GetInt(PrefKeys.EarnedCoins));
        // Looked for after the read above, since that read is what meets a half-written file.
        Assert.Empty(Directory.GetFiles(work.Data, "preferences.damaged-*"));
    }

    [Fact]
    public void A_failing_expect_exits_1_naming_the_step_and_the_values()
    {
        var script = work.Write("expect.yaml", $"""
            - pref: {'{'} set: {PrefKeys.EarnedCoins}, int: 100 {'}'}
            - expect: {'{'} pref: {'{'} get: {PrefKeys.EarnedCoins}, type: int {'}'}, equals: 125 {'}'}
            """);

        var exit = GameProcess.Run(work.Path, "--headless", "--offline", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 1, exit.ToString());
        Assert.Contains($"{script}:2:", exit.Errors);
        Assert.Contains("is 100, expected 125", exit.Errors);
    }

    [Fact]
    public void A_script_cut_short_by_the_frame_limit_exits_1_naming_the_step_it_stopped_at()
    {
        var script = work.Write("long.yaml", $"""
            - frames: 1
            - wait: 100
            - expect: {'{'} pref: {'{'} get: {PrefKeys.EarnedCoins}, type: int {'}'}, equals: 125 {'}'}
            """);

        var exit = GameProcess.Run(work.Path, "--headless", "--offline", "--frames", "10", "--data-dir", work.Data, "--script", script);

        Assert.True(exit.Code == 1, exit.ToString());
        // No step failed here. The exit code 1 comes from the launcher, which finds the runner
        // still on a step after the host has returned.
        Assert.Contains($"{script}:2: the game stopped before the script ended, at its 'wait' step", exit.Errors);
    }
}
