using KageCity.Tests;
using System.Text.Json;
using KageCity.Game.Frontend;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;

namespace KageCity.Content.Tests.Frontend;

/// <summary>
/// The shipped menu scene on the headless host, as a player starts it: the store of a data folder of its
/// own (kept for a second start), a network the test switches on and off, the analytics service up from
/// the start so that every event is seen, and an advert service that records what it is asked and
/// shows nothing over the game (an interstitial is reported ready, so that asking for one is seen).
/// </summary>
internal sealed class MenuScene : IDisposable
{
    private readonly bool ownsFolder;

    public MenuScene(Action<PreferencesStore>? store = null, bool online = true, string? dataDirectory = null)
    {
        ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? TestEnvironment.Scratch("menu");
        Online = online;
        Engine = new Engine(new EngineOptions { Scenes = GameContent.Catalog(), Headless = true, DataDirectory = DataDirectory });
        Engine.GetSystem<DeviceSystem>().Reachability = () => Online;
        Engine.GetSystem<AnalyticsSystem>().Service.BringUp();
        Engine.GetSystem<AdvertSystem>().Service = Adverts;
        store?.Invoke(Store);
        Host = new HeadlessHost(Engine);
        Engine.LoadImmediately(0);
        Frames(1);
    }

    public Engine Engine { get; }
    public ScriptedAdvertService Adverts { get; } = new() { InterstitialReady = true };
    public HeadlessHost Host { get; }
    public string DataDirectory { get; }

    /// <summary>Whether the device reports a network.</summary>
    public bool Online { get; set; }

    public PreferencesStore Store => Engine.GetSystem<PreferencesStore>();

    /// <summary>Game time since the scene opened: the boot's clock, standing still while the game is frozen.</summary>
    public double GameSeconds => Engine.Clock.PreciseTime;

    public SceneObject Object(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public bool Active(string path) => Engine.FindPath(path) is { ActiveInHierarchy: true };

    /// <summary>Active and drawn on screen (not faded out, not closed).</summary>
    public bool Shown(string path)
    {
        var ui = Engine.GetSystem<UiSystem>();
        ui.Layout(Engine.GetSystem<InputSystem>().VirtualScreenSize);
        return Engine.FindPath(path) is { } target && ui.IsShown(target);
    }

    public void Frames(int count) => Host.RunFrames(count);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the game clock reaches a time, so that waits of the boot can be checked to the frame.</summary>
    public void UntilGameSeconds(double seconds)
    {
        for (var guard = 0; GameSeconds + 1e-9 < seconds && guard < 100_000; guard++) Frames(1);
    }

    /// <summary>Presses and releases the pointer on a shown element, as a player's click.</summary>
    public void Click(string path) => KageCity.Tests.PointerClicks.Click(Host, Object(path), path);

    public void Key(Key key)
    {
        Engine.GetSystem<InputSystem>().Scripted.PressKey(key);
        Frames(1);
    }

    /// <summary>Runs the boot of a player who answered the consent question before, and a moment of the menu.</summary>
    public void BootToMenu()
    {
        Seconds(7.2);
        Assert.True(Active("MainMenu"), "the menu did not open after the boot");
    }

    /// <summary>How many analytics events of these texts were sent.</summary>
    public int Events(string name, string parameter, string value)
    {
        var file = Engine.GetSystem<AnalyticsSystem>().Service.FilePath;
        if (!File.Exists(file)) return 0;
        return File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).Count(e =>
            e.TryGetProperty("parameter", out var p) && e.GetProperty("name").GetString() == name && p.GetString() == parameter && e.GetProperty("value").GetString() == value);
    }

    public exit ExitDialog => exit.Instance ?? throw new InvalidOperationException("no exit dialog");

    /// <summary>Ends the run as closing the game does; the data folder stays for another start when it was given.</summary>
    public void Dispose()
    {
        var exceptions = Engine.Log.Snapshot().Where(l => l.Level == LogLevel.Exception).Select(l => l.Text).ToList();
        Engine.Shutdown();
        if (ownsFolder)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
        Assert.Empty(exceptions);
    }
}
