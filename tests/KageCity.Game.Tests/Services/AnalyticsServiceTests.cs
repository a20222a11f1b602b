/*
 * Checks that AnalyticsService holds analytics events back until it is up and then writes them to
 * a file, one JSON object a line. The first tests bring the service up by hand; the later ones
 * start an engine with an AdsManager in its scene, whose start-up runs the dependency check handed
 * to the service. That check may finish on another thread, so those tests wait for its effect
 * before they assert. xUnit creates the class anew for each test, so each has its own directory
 * field, and Dispose removes the folder.
 */
using KageCity.Tests;
using System.Text.Json;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Services;

namespace KageCity.Game.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string directory = TestEnvironment.Scratch("analytics");

    public void Dispose()
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// A missing file counts as no lines, which is the normal state before the first write. The
    /// file is read again on each call, so a test can compare before and after.
    /// </summary>
    private List<JsonElement> Lines() =>
        File.Exists(Path.Combine(directory, AnalyticsService.FileName))
            ? File.ReadAllLines(Path.Combine(directory, AnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList()
            : new List<JsonElement>();

    [Fact]
    public void Events_sent_before_the_service_is_up_are_written_in_order_once_it_is()
    {
        var service = new AnalyticsService(directory);
        service.LogEvent(AnalyticsEvents.Names.LevelProgression, AnalyticsEvents.Parameters.Started, AnalyticsEvents.Level(3));
        service.CustomEvent(AnalyticsEvents.Custom.RestartClicked(3));
        service.LogEvent(AnalyticsEvents.Names.LevelProgression, AnalyticsEvents.Parameters.Restart, AnalyticsEvents.Level(3));
        // Only the custom event is on disk yet; the two LogEvent calls wait for BringUp. That is
        // why the engine line comes first below, although it was sent second.
        Assert.Single(Lines());

        service.BringUp();
        service.LogEvent(AnalyticsEvents.Names.MainMenuEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.Play);

        var lines = Lines();
        Assert.Equal(new[] { "engine", "analytics", "analytics", "analytics" }, lines.Select(l => l.GetProperty("channel").GetString()));
        Assert.Equal("GamePlay:RestartClicked:Level3", lines[0].GetProperty("name").GetString());
        // Skips the engine line and reads the rest: the two held events in the order sent, then
        // the one logged after BringUp.
        Assert.Equal(new[] { "Started", "Restart", "ButtonClick" }, lines.Skip(1).Select(l => l.GetProperty("parameter").GetString()));
        Assert.Equal("Level3", lines[1].GetProperty("value").GetString());
        Assert.All(lines, l => Assert.Equal(service.SessionId, l.GetProperty("session").GetString()));
    }

    [Fact]
    public void Bringing_the_service_up_with_nothing_sent_leaves_the_data_directory_untouched()
    {
        var service = new AnalyticsService(directory);
        service.BringUp();
        Assert.True(service.IsUp);
        // The folder itself must be absent, so neither the constructor nor BringUp may create it.
        // Dispose tests for it before deleting for the same reason.
        Assert.False(Directory.Exists(directory));
    }

    private sealed class OneScene(Func<Task<DependencyStatus>> check) : ISceneSource
    {
        public int SceneCount => 1;
        public string ScenePath(int buildIndex) => "menu";
        public int BuildIndexOf(string file) => 0;
        public void Populate(Scene scene, string file) => scene.CreateObject("Ads").AddComponent<AdsManager>();
        public Func<Task<DependencyStatus>> Check => check;
    }

    /// <summary>
    /// Both services are set before the scene loads, because the facade starts up during the load
    /// and the frame run here.
    /// </summary>
    private Engine StartWith(Func<Task<DependencyStatus>> check)
    {
        var engine = new Engine(new EngineOptions { Scenes = new OneScene(check), DataDirectory = directory });
        engine.GetSystem<AdvertSystem>().Service = new ScriptedAdvertService();
        engine.GetSystem<AnalyticsSystem>().Service = new AnalyticsService(directory, check);
        engine.LoadImmediately(0);
        engine.Frame(1.0 / 60);
        return engine;
    }

    [Fact]
    public void The_facades_start_up_check_brings_the_service_up_and_keeps_what_was_sent_before()
    {
        // The gate keeps the check unfinished, so an event can be sent while the service is down.
        // Its option stops SetResult from running the continuations inline, so the service comes
        // up a little later and the test has to wait.
        var gate = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var engine = StartWith(() => gate.Task);
        var service = engine.GetSystem<AnalyticsSystem>().Service;
        service.LogEvent("LevelProgression", "Started", "Level1");
        Assert.False(service.IsUp);

        gate.SetResult(DependencyStatus.Available);
        // The wait simply returns after ten seconds if nothing happens; the assertion below is
        // what fails then.
        SpinWait.SpinUntil(() => service.IsUp, TimeSpan.FromSeconds(10));

        Assert.True(service.IsUp);
        Assert.Equal("Level1", Assert.Single(Lines()).GetProperty("value").GetString());
    }

    [Fact]
    public void A_failed_check_logs_an_error_naming_the_status_and_the_game_goes_on()
    {
        var engine = StartWith(() => Task.FromResult(DependencyStatus.UnavailableMissing));
        // Waits for the log line rather than for IsUp, which stays false after a failed check.
        SpinWait.SpinUntil(() => engine.Log.Contains("UnavailableMissing"), TimeSpan.FromSeconds(10));
        Assert.Contains(engine.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("UnavailableMissing"));
        Assert.False(engine.GetSystem<AnalyticsSystem>().Service.IsUp);
        engine.Frame(1.0 / 60);
    }

    [Fact]
    public void The_facades_test_operation_sends_the_test_event()
    {
        var engine = StartWith(() => Task.FromResult(DependencyStatus.Available));
        var service = engine.GetSystem<AnalyticsSystem>().Service;
        // An event sent any earlier would be held back, and the file could still be empty when it
        // is read.
        SpinWait.SpinUntil(() => service.IsUp, TimeSpan.FromSeconds(10));

        AdsManager.Instance!.SendTestEvent();

        // A single line also shows that start-up writes no event of its own.
        var line = Assert.Single(Lines());
        Assert.Equal(("TestEvents", "Test", "T"), (line.GetProperty("name").GetString(), line.GetProperty("parameter").GetString(), line.GetProperty("value").GetString()));
    }
}
