/*
 * Runs the game as a process and turns the outcome into an exit code. Launcher.Run parses the
 * options and checks the script, content, scene, data folder and statistics path before it builds
 * the Engine. It then picks a headless or desktop host, loads the first scene and lets the host
 * run frames, with a ScriptRunner if a script was given. Refuse and Fail print to standard error
 * and return the code, so a check can end the run with one return statement.
 */
using System.Runtime.InteropServices;
using KageCity;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;
using KageCity.Platform.Navigation;
using KageCity.Platform.Preferences;

return Launcher.Run(args);

/// <summary>Reads the options, checks every file they name, then runs a host until it is done.</summary>
internal static class Launcher
{
    /// <summary>
    /// These values are promised in the usage text and compared by the tests, so changing one
    /// breaks callers.
    /// </summary>
    private const int Done = 0;
    private const int CheckFailed = 1;
    private const int BadInput = 2;

    public static int Run(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            return Refuse(e.Message + Environment.NewLine + "Try --help.");
        }
        // Answered before any file is looked for, so the help also works where there is no content
        // folder.
        if (options.Help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return Done;
        }

        ComponentTypes.Register(typeof(PrefKeys).Assembly);

        // The whole script is loaded before the engine exists: a bad step at its end is reported
        // before its first step has changed anything.
        Script? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            if (!File.Exists(scriptFile)) return Refuse($"script file '{scriptFile}' does not exist");
            try
            {
                script = Script.Load(scriptFile);
            }
            catch (ScriptException e)
            {
                return Refuse(e.Message);
            }
        }
        SceneCatalog catalog;
        try
        {
            catalog = new SceneCatalog(SceneCatalog.FindContentRoot());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Refuse(e.Message);
        }
        // A scene file may be named from the working folder or from the content folder.
        var sceneFile = options.SceneFile is { } named ? catalog.ResolveFile(named) : null;
        // The message quotes the name as it was typed, not the resolved path.
        if (sceneFile is not null && !File.Exists(sceneFile)) return Refuse($"scene file '{options.SceneFile}' does not exist");
        var startIndex = options.Scene ?? 0;
        // With 9 scenes the valid indexes are 0 to 8, so 9 is refused. Parse has already refused
        // negative ones. An empty build list refuses even the default 0, unless a scene file is
        // given.
        if (options.SceneFile is null && startIndex >= catalog.SceneCount)
        {
            return Refuse($"there is no scene at build index {startIndex}: {Path.Combine(catalog.ContentRoot, "build.yaml")} lists {catalog.SceneCount}");
        }

        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? EngineOptions.DefaultDataDirectory());
        // A folder that does not exist yet is accepted; only a file in its place is refused.
        if (File.Exists(dataDirectory)) return Refuse($"data directory '{dataDirectory}' is a file");

        var statsFile = options.StatsFile is { } stats ? Path.GetFullPath(stats) : null;
        // The statistics are written when the run is over, so a wrong folder is caught now and not
        // after a long game. The path was made full first, which gives a bare "run.txt" the
        // working folder as its parent.
        if (statsFile is not null && !Directory.Exists(Path.GetDirectoryName(statsFile))) return Refuse($"the folder of the statistics file '{options.StatsFile}' does not exist");
        // Directory.Exists returns false for null, so a run without --stats passes.
        if (Directory.Exists(statsFile)) return Refuse($"statistics file '{options.StatsFile}' is a folder");

        // A drawn seed is logged below, so the run can be repeated with --seed.
        var seed = options.Seed ?? Random.Shared.Next();
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            Offline = options.Offline,
            Headless = options.Headless,
            Scenes = catalog,
            LogEcho = Console.Out,
        });
        engine.Log.Info($"KageCity: seed {seed}, data in {dataDirectory}");
        // Read the preferences before anything runs, so that a damaged file is reported first.
        engine.GetSystem<PreferencesStore>();
        engine.GetSystem<NavigationSystem>().CacheDirectory = Path.Combine(dataDirectory, "navigation");

        Host host;
        if (options.Headless)
        {
            host = new HeadlessHost(engine);
        }
        else
        {
            var desktop = new DesktopHost(engine) { AntiAliasing = options.AntiAliasing };
            // A desktop that cannot be opened counts as bad input, exit code 2, and not as a
            // crash.
            try
            {
                desktop.Open("KageCity");
            }
            catch (InvalidOperationException e)
            {
                return Refuse(e.Message);
            }
            host = desktop;
        }

        // Kept before the first load, so that its load time is measured too.
        var statistics = statsFile is null ? null : engine.AddSystem(new FrameStatistics(options.Headless ? "headless" : "desktop"));
        host.Statistics = statistics;

        // Both registrations are disposed when the method ends, after the finally block, so a
        // second signal during closing is still handled gently.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGently(host));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGently(host));
        try
        {
            if (sceneFile is not null) engine.LoadFileImmediately(sceneFile);
            else engine.LoadImmediately(startIndex);
            // A failed load is recorded on the scene, so it has to be asked for here. This return
            // still passes through the finally block.
            if (engine.ActiveScene.LoadError is { } error) return Refuse($"the first scene did not load: {error}");

            var runner = script is null ? null : new ScriptRunner(script, new ScriptContext(engine, Console.Out, dataDirectory));
            // Zero is passed only when --frames is absent, since Parse refuses "--frames 0".
            host.Run(options.Frames ?? 0, runner);
            if (runner?.Failure is { } failure) return Fail(failure);
            // A script the game stopped before its end (--frames, a closed window, a stop signal) has not passed.
            if (runner?.Current is { } unfinished) return Fail($"{unfinished.Where}: the game stopped before the script ended, at its '{unfinished.Key}' step");
            return Done;
        }
        finally
        {
            // The exit code is already chosen at this point. The host closes first, then the
            // statistics are written.
            host.Close();
            if (statistics is not null) WriteStatistics(statistics, statsFile!);
        }
    }

    private static void WriteStatistics(FrameStatistics statistics, string file)
    {
        try
        {
            // A write that fails for these reasons is only reported, so it does not replace the
            // result of the game.
            statistics.Write(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"KageCity: the frame statistics could not be written to '{file}': {e.Message}");
        }
    }

    /// <summary>
    /// Cancel keeps the signal from ending the process at once; RequestStop only asks, and Run
    /// returns later. A stopped game exits 0 without a script, but 1 if a script still had a step
    /// to finish.
    /// </summary>
    private static Action<PosixSignalContext> StopGently(Host host) => context =>
    {
        // Finish the frame and close normally, so that preferences are written.
        context.Cancel = true;
        host.RequestStop();
    };

    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"KageCity: {message}");
        return BadInput;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"KageCity: script failed: {message}");
        return CheckFailed;
    }
}
