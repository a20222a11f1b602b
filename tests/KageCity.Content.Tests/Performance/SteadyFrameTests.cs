using KageCity.Tests;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.Hosting;
using KageCity.Platform.UI;
using Xunit.Abstractions;

namespace KageCity.Content.Tests.Performance;

/// <summary>Scenes as a player meets them allocate nothing once they stand still: no garbage, no collections in play.</summary>
public sealed class SteadyFrameTests
{
    private readonly ITestOutputHelper output;

    public SteadyFrameTests(ITestOutputHelper output) => this.output = output;

    public enum Moment { Menu, CutScene, Briefing, Play }

    [Theory]
    [InlineData(Moment.Menu, 0, 150, false)]
    [InlineData(Moment.Menu, 0, 150, true)]
    [InlineData(Moment.CutScene, 1, 150, false)]
    [InlineData(Moment.Briefing, 4, 150, false)]
    [InlineData(Moment.Briefing, 4, 150, true)]
    [InlineData(Moment.Play, 4, 400, false)]
    public void A_steady_frame_allocates_nothing(Moment moment, int buildIndex, int frames, bool focusShown)
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = GameContent.Catalog(),
            Headless = true,
            Seed = 7,
            DataDirectory = TestEnvironment.Scratch("steady"),
        });
        var statistics = engine.AddSystem(new FrameStatistics());
        var host = new HeadlessHost(engine) { Statistics = statistics };
        // The daily rewards' countdown is rewritten each second of the device's clock, which is no steady
        // frame's work: the clock stands still here, however long a busy machine takes over the frames.
        engine.GetSystem<DeviceSystem>().Time = new TestClock();
        // A player who has answered the consent dialog: the boot runs through to the menu.
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        Prefs.SetInt(PrefKeys.SetConsent, 1);
        engine.LoadImmediately(buildIndex);
        Assert.Null(engine.ActiveScene.LoadError);
        switch (moment)
        {
            case Moment.CutScene:
                // The first caption starts typing; its story takes a couple of seconds to come out.
                RunUntil(host, () => engine.FindObjectsOfType<Game.Level.AutoType>().Count > 0, seconds: 30);
                host.RunFrames(5);
                break;
            case Moment.Briefing:
            case Moment.Play:
                RunUntil(host, () => engine.FindPath("UIController/TutorialPanel") is { ActiveInHierarchy: true }, seconds: 90);
                host.RunFrames(60);
                if (moment == Moment.Play)
                {
                    engine.FindPath("UIController/TutorialPanel/Play")!.GetComponent<Button>()!.OnClick.Invoke();
                    host.RunFrames(120);
                }
                break;
            default:
                // The boot takes 7 s on a first visit before the menu shows, and the daily rewards open 1.5 s later.
                host.RunFrames(10 * 60);
                break;
        }

        if (focusShown)
        {
            // A gamepad player: the focus shows and is kept on a button every frame.
            engine.GetSystem<Platform.Input.InputSystem>().Scripted.PressButton(Platform.Input.InputBindings.NavigateDown);
            host.RunFrames(5);
            Assert.NotNull(engine.GetSystem<UiSystem>().Focused);
        }

        var before = statistics.Scenes[^1].Frames;
        host.RunFrames(frames);
        var allocated = statistics.Scenes[^1].AllocatedBytes.Skip(before).ToList();
        for (var i = 0; i < allocated.Count; i++)
        {
            if (allocated[i] > 0) output.WriteLine($"frame {before + i}: {allocated[i]} bytes");
        }

        Assert.Equal(0, engine.Log.ExceptionCount);
        Assert.Equal(frames, allocated.Count);
        Assert.All(allocated, bytes => Assert.Equal(0, bytes));
        engine.Shutdown();
    }

    private static void RunUntil(HeadlessHost host, Func<bool> done, double seconds)
    {
        for (var i = 0; i < seconds * 60 && !done(); i++) host.RunFrames(1);
        Assert.True(done());
    }
}
