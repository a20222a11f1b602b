/*
 * Runs short YAML scripts against an engine without a window and checks what they print, what they
 * change and how they fail. The constructor builds two small scenes and loads the first, whose
 * GameManager carries the Wallet that most scripts address. Run parses a text, lets a HeadlessHost
 * drive it to its end, and returns the runner and host for their Failure and FramesRun; printed
 * lines gather in the shared writer. Tests of malformed scripts call Script.Parse directly, since
 * those never reach a runner. xUnit builds a new instance for each case, so engine, output and
 * data folder start fresh.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.Tests.Core;
using KageCity.Platform.Tests.Preferences;

namespace KageCity.Platform.Tests.Hosting;

public sealed class ScriptTests : IDisposable
{
    /// <summary>
    /// Scripts reach these members by name from YAML text, so a rename compiles but breaks the
    /// scripts. Between them they offer a float, an int, a colour and a string property as targets
    /// for value conversion.
    /// </summary>
    public sealed class Wallet : Behaviour
    {
        /// <summary>
        /// The start value is quoted in expected texts such as "is 125, expected 100", and in the
        /// sum 125 + 25 = 150.
        /// </summary>
        public float cash = 125f;
        public int frames;
        public Colour tint = Colour.White;
        public string Label { get; set; } = "HUD";

        public void AddCash(float amount) => cash += amount;

        public void Announce(string text) => Log.Warning(text);

        public void SendStarted(string level) => Analytics.LogEvent("LevelProgression", "Started", level);

        public void Rate() => Analytics.CustomEvent("MainmenuRateClicked");

        /// <summary>
        /// Kept apart from sending, so that a script can log an event first and bring the service
        /// up later.
        /// </summary>
        public void Connect() => Analytics.Service.BringUp();

        /// <summary>
        /// Adds one per frame, which gives the until test a value that changes at a known pace.
        /// </summary>
        protected internal override void OnFrame() => frames++;
    }

    /// <summary>
    /// Shared on purpose: the engine keeps its data here, the script context gets the same path,
    /// and the analytics test writes an earlier run's line into it.
    /// </summary>
    private readonly TempDirectory data = new();
    private readonly StringWriter output = new();
    private readonly Engine engine;

    public ScriptTests()
    {
        // The order of Add sets the build index: menu is 0 and level is 1, the numbers that load
        // and scene use. Panel is switched off under an active parent, so the two active queries
        // have different answers.
        var scenes = new CodeScenes()
            .Add("menu", scene =>
            {
                var manager = scene.CreateObject("GameManager");
                manager.AddComponent<Wallet>();
                scene.CreateObject("Panel", manager.Transform).SetActive(false);
            })
            .Add("level", scene => scene.CreateObject("Level"));
        engine = new Engine(new EngineOptions { DataDirectory = data.Path, Scenes = scenes });
        // Loads the menu before any script starts, so a first step can already find GameManager.
        engine.LoadImmediately(0);
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Uses the engine of this instance, so state set before the call, such as a time scale, holds
    /// during the script, and the test can inspect the engine afterwards. A malformed text throws
    /// from Parse before a runner exists; a step that fails while running is reported through
    /// runner.Failure instead.
    /// </summary>
    private (ScriptRunner Runner, HeadlessHost Host) Run(string yaml)
    {
        var script = Script.Parse(yaml, "test.yaml");
        var runner = new ScriptRunner(script, new ScriptContext(engine, output, data.Path));
        var host = new HeadlessHost(engine);
        // The limit ends a script that would never finish. At the 60 frames a second these tests
        // count on, 100,000 frames is about 27 minutes of script time, far beyond any wait here.
        host.Run(frameLimit: 100_000, runner);
        return (runner, host);
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the last line break, so Assert.Single can
    /// count printed lines.
    /// </summary>
    private string[] Lines => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The query is echoed in front of its value with its keys in the order written. Values keep
    /// their JSON kind: 125 is a number, HUD a string, a position an array. A preference stored as
    /// float 2 and read as int gives null, not 2, the same answer as a missing key. The set and
    /// load steps in front must print nothing, or Assert.Single would fail.
    /// </summary>
    [Theory]
    [InlineData("- get: { object: GameManager, component: Wallet, field: cash }",
        """{"get":{"object":"GameManager","component":"Wallet","field":"cash"},"value":125}""")]
    [InlineData("- get: { object: GameManager, component: Wallet, field: Label }",
        """{"get":{"object":"GameManager","component":"Wallet","field":"Label"},"value":"HUD"}""")]
    [InlineData("- get: { object: GameManager, component: Transform, field: Position }",
        """{"get":{"object":"GameManager","component":"Transform","field":"Position"},"value":[0,0,0]}""")]
    [InlineData("- active: GameManager/Panel", """{"active":"GameManager/Panel","value":false}""")]
    [InlineData("- active: GameManager", """{"active":"GameManager","value":true}""")]
    [InlineData("- pref: { set: EarnedCoins, int: 500 }\n- pref: { get: EarnedCoins, type: int }",
        """{"pref":{"get":"EarnedCoins","type":"int"},"value":500}""")]
    [InlineData("- pref: { set: CashEarned, float: 0.1 }\n- pref: { get: CashEarned, type: float }",
        """{"pref":{"get":"CashEarned","type":"float"},"value":0.1}""")]
    [InlineData("- pref: { set: CashEarned, float: 2 }\n- pref: { get: CashEarned, type: int }",
        """{"pref":{"get":"CashEarned","type":"int"},"value":null}""")]
    [InlineData("- pref: { get: Missing }", """{"pref":{"get":"Missing"},"value":null}""")]
    [InlineData("- timescale: {}", """{"timescale":{},"value":1}""")]
    [InlineData("- load: 1\n- scene: {}", """{"scene":{},"value":1}""")]
    public void A_query_prints_one_json_line_with_its_value(string yaml, string expected)
    {
        var (runner, _) = Run(yaml);

        Assert.Null(runner.Failure);
        Assert.Equal(expected, Assert.Single(Lines));
    }

    [Fact]
    public void The_log_query_prints_the_lines_written_since_the_last_one()
    {
        // Takes whatever the engine logged while starting, so that the first log step has nothing
        // to show and prints an empty list.
        engine.Log.TakeNew();

        var (runner, _) = Run("""
            - log: {}
            - call: { object: GameManager, component: Wallet, method: Announce, arg: paid }
            - log: {}
            - log: {}
            """);

        Assert.Null(runner.Failure);
        Assert.Equal(new[]
        {
            """{"log":{},"value":[]}""",
            """{"log":{},"value":["warning: paid"]}""",
            """{"log":{},"value":[]}""",
        }, Lines);
    }

    [Fact]
    public void The_analytics_query_counts_the_matching_lines_this_run_has_written()
    {
        // A line of an earlier run in the same file is not this run's.
        var earlier = new AnalyticsService(data.Path);
        earlier.BringUp();
        // Name, parameter and value equal what the script sends later, so counting this line would
        // make the script's first expect find 1 instead of 0.
        earlier.LogEvent("LevelProgression", "Started", "Level1");

        // The first event is sent before Connect and counts 0, then shows up as 1 within a second
        // of the service coming up. Level2 raises the count for the name alone to 2, because a
        // query without parameter and value matches them all; Level3 was never sent and gives 0.
        var (runner, _) = Run("""
            - call: { object: GameManager, component: Wallet, method: SendStarted, arg: Level1 }
            - expect: { analytics: { name: LevelProgression, parameter: Started, value: Level1 }, equals: 0 }
            - call: { object: GameManager, component: Wallet, method: Connect }
            - until: { analytics: { name: LevelProgression, parameter: Started, value: Level1 }, equals: 1, timeout: 1 }
            - call: { object: GameManager, component: Wallet, method: SendStarted, arg: Level2 }
            - call: { object: GameManager, component: Wallet, method: Rate }
            - analytics: { name: LevelProgression }
            - analytics: { name: LevelProgression, parameter: Started, value: Level3 }
            - analytics: { name: MainmenuRateClicked }
            """);

        Assert.Null(runner.Failure);
        Assert.Equal(new[]
        {
            """{"analytics":{"name":"LevelProgression"},"value":2}""",
            """{"analytics":{"name":"LevelProgression","parameter":"Started","value":"Level3"},"value":0}""",
            """{"analytics":{"name":"MainmenuRateClicked"},"value":1}""",
        }, Lines);
    }

    [Fact]
    public void Call_and_set_reach_the_component_and_expect_sees_the_change()
    {
        // Each step needs a conversion: the whole number 25 goes to a float parameter, three
        // numbers to a colour or a position, and 42 to a string property.
        var (runner, _) = Run("""
            - call: { object: GameManager, component: Wallet, method: AddCash, arg: 25 }
            - expect: { get: { object: GameManager, component: Wallet, field: cash }, equals: 150 }
            - set: { object: GameManager, component: Wallet, field: tint, value: [1, 0, 0] }
            - set: { object: GameManager, component: Wallet, field: Label, value: 42 }
            - set: { object: GameManager, component: Transform, field: Position, value: [1, 2.5, -3] }
            - expect: { get: { object: GameManager, component: Transform, field: Position }, equals: [1, 2.5, -3] }
            """);

        Assert.Null(runner.Failure);
        var wallet = engine.Find("GameManager")!.GetComponent<Wallet>()!;
        Assert.Equal(150f, wallet.cash);
        // Three numbers are enough for a colour: [1, 0, 0] has to equal Colour.Red in full, not
        // just in its first three parts.
        Assert.Equal(Colour.Red, wallet.tint);
        Assert.Equal("42", wallet.Label);
    }

    [Fact]
    public void A_failing_expect_stops_the_script_naming_its_line_and_both_values()
    {
        var (runner, _) = Run("""
            - frames: 1
            - expect: { get: { object: GameManager, component: Wallet, field: cash }, equals: 100 }
            - pref: { set: EarnedCoins, int: 1 }
            """);

        Assert.NotNull(runner.Failure);
        Assert.StartsWith("test.yaml:2:", runner.Failure);
        Assert.Contains("is 125, expected 100", runner.Failure);
        // The step after the failed expect would have stored this key, so its absence shows that
        // the script stopped there.
        Assert.False(engine.GetSystem<PreferencesStore>().HasKey("EarnedCoins"));
    }

    /// <summary>
    /// These texts are well formed and pass Parse, which is given no engine to look objects,
    /// members or build indexes up in. The fault shows once the step runs, so it arrives in
    /// runner.Failure and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("- call: { object: Nobody, component: Wallet, method: AddCash }", "no object 'Nobody'")]
    [InlineData("- call: { object: GameManager, component: Wallet, method: Spend }", "no public method 'Spend'")]
    [InlineData("- set: { object: GameManager, component: Wallet, field: cash, value: lots }", "does not fit")]
    [InlineData("- set: { object: GameManager, component: Wallet, field: frames, value: 1.5 }", "does not fit")]
    [InlineData("- get: { object: GameManager, component: Radar, field: range }", "has no component 'Radar'")]
    [InlineData("- load: 9", "no scene at build index 9")]
    public void A_step_that_cannot_run_fails_the_script_with_its_line(string yaml, string message)
    {
        var (runner, _) = Run("- frames: 1\n" + yaml);

        Assert.StartsWith("test.yaml:2:", runner.Failure);
        Assert.Contains(message, runner.Failure);
    }

    /// <summary>
    /// These faults can be told from the text alone, or from a scene file that is not there, so
    /// Parse throws and nothing runs. A step with two keys is reported at the line where it begins,
    /// and an expect or until is checked through to the query inside it.
    /// </summary>
    [Theory]
    [InlineData("- wait: 1\n- jump: 3", "test.yaml:2: unknown step 'jump'")]
    [InlineData("- wait: -1", "test.yaml:1: bad 'wait' step")]
    [InlineData("- frames: 2.5", "test.yaml:1: bad 'frames' step")]
    [InlineData("- wait: 1\n  frames: 2", "test.yaml:1: a step is a map with one key")]
    [InlineData("- expect: { scene: {} }", "test.yaml:1: bad 'expect' step")]
    [InlineData("- until: { get: { object: A, field: b }, equals: 1, timeout: soon }", "test.yaml:1: bad 'until' step")]
    [InlineData("- call: { object: A, method: B, argument: 1 }", "test.yaml:1: bad 'call' step: 'call' has no field 'argument'")]
    [InlineData("- pref: { set: A, int: 1.5 }", "test.yaml:1: bad 'pref' step")]
    [InlineData("- load: no/such/scene.yaml", "test.yaml:1: bad 'load' step: no scene file")]
    [InlineData("- analytics: { parameter: Started }", "test.yaml:1: bad 'analytics' step: 'analytics' needs 'name'")]
    [InlineData("- expect: { analytics: { name: A, param: B }, equals: 1 }", "test.yaml:1: bad 'expect' step: 'analytics' has no field 'param'")]
    [InlineData("wait: 1", "test.yaml:1: a script is a list of steps")]
    [InlineData("- wait: 1\n- frames: 2\n- wait: }", "test.yaml:3: not valid YAML")]
    public void A_bad_script_is_refused_before_it_runs_naming_file_and_line(string yaml, string problem)
    {
        var error = Assert.Throws<ScriptException>(() => Script.Parse(yaml, "test.yaml"));

        Assert.Contains(error.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_bad_step_of_a_script_is_reported_at_once()
    {
        var error = Assert.Throws<ScriptException>(() => Script.Parse("- wait: 1\n- jump: 1\n- frames: x\n- wait: 2\n", "test.yaml"));

        // The first 12 characters are exactly "test.yaml:2:", file name and a one-digit line
        // number; a script of ten lines or more would need a longer cut.
        Assert.Equal(new[] { "test.yaml:2:", "test.yaml:3:" }, error.Problems.Select(p => p[..12]));
    }

    /// <summary>
    /// At 60 frames a second, 2.5 seconds make 150 frames, and 30 frames followed by one second
    /// make 30 + 60 = 90.
    /// </summary>
    [Theory]
    [InlineData("- wait: 2.5", 150)]
    [InlineData("- frames: 30", 30)]
    [InlineData("- frames: 30\n- wait: 1", 90)]
    public void Waits_count_real_time_while_game_time_stands_still(string yaml, int frames)
    {
        // Stops game time before the script starts. The waits must still end, while Clock.Time
        // stays at 0.
        engine.Clock.TimeScale = 0f;

        var (runner, host) = Run(yaml);

        Assert.Null(runner.Failure);
        Assert.Equal(frames, host.FramesRun);
        Assert.Equal(0f, engine.Clock.Time);
    }

    [Fact]
    public void Until_ends_at_the_boundary_where_its_query_holds()
    {
        var (runner, host) = Run("- until: { get: { object: GameManager, component: Wallet, field: frames }, equals: 40, timeout: 5 }");

        // The count is read before each frame: it reaches 40 before frame 41, which still belongs to the step.
        Assert.Null(runner.Failure);
        Assert.Equal(41, host.FramesRun);
    }

    [Fact]
    public void Until_fails_after_its_timeout_with_the_last_value()
    {
        // Nothing changes cash, so the query never holds and the step runs its full second, 60
        // frames. The failure has to carry both the timeout and the value last read.
        var (runner, host) = Run("- until: { get: { object: GameManager, component: Wallet, field: cash }, equals: 0, timeout: 1 }");

        Assert.Equal(60, host.FramesRun);
        Assert.Contains("timed out after 1 s", runner.Failure);
        Assert.Contains("is 125, expected 0", runner.Failure);
    }

    [Fact]
    public void Until_waits_for_an_object_that_does_not_exist_yet()
    {
        // Level belongs to the scene at build index 1, so the query can hold only once that scene
        // is in; until it does, a missing object must count as "not yet" and not as a failure.
        var (runner, _) = Run("""
            - load: 1
            - until: { active: Level, equals: true, timeout: 1 }
            - expect: { scene: {}, equals: 1 }
            """);

        Assert.Null(runner.Failure);
    }

    [Fact]
    public void A_screenshot_without_a_window_is_noted_and_skipped()
    {
        var (runner, _) = Run("- screenshot: shots/menu.png");

        Assert.Null(runner.Failure);
        Assert.Contains("skipped", Assert.Single(Lines));
        // A skipped screenshot must not leave the folder of its path behind either.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "shots")));
    }

    /// <summary>
    /// Ends on the call of Advance that reaches its count: for 3 the results are false, false,
    /// true.
    /// </summary>
    private sealed class Beep : IScriptStep
    {
        /// <summary>
        /// Static because the parser creates the step and the test never holds the instance; it
        /// therefore has to be reset before use.
        /// </summary>
        public static int Heard;
        private readonly long times;
        private long done;

        public Beep(long times) => this.times = times;

        public bool Advance(ScriptContext context)
        {
            Heard++;
            return ++done >= times;
        }
    }

    public sealed class BeepSteps : IScriptStepProvider
    {
        /// <summary>
        /// A whole number in YAML arrives here as a long. Any other argument, such as the text
        /// loud, becomes null in the cast and raises the ScriptStepException, which Parse reports
        /// with file, line and step name.
        /// </summary>
        public void RegisterSteps() =>
            ScriptSteps.Register("test-beep", argument => new Beep(argument as long? ?? throw new ScriptStepException("beep takes a count")));
    }

    [Fact]
    public void A_step_provided_by_another_subsystem_is_found_and_runs_in_its_place()
    {
        Beep.Heard = 0;

        var (runner, host) = Run("- test-beep: 3\n- frames: 1");

        Assert.Null(runner.Failure);
        Assert.Equal(3, Beep.Heard);
        // The step takes one frame for each Advance, so three beeps and one frame make 4.
        Assert.Equal(4, host.FramesRun);
        // The factory runs during Parse, so a bad argument is refused before the script starts.
        var refused = Assert.Throws<ScriptException>(() => Script.Parse("- test-beep: loud", "test.yaml"));
        Assert.Contains("test.yaml:1: bad 'test-beep' step: beep takes a count", refused.Message);
    }
}
