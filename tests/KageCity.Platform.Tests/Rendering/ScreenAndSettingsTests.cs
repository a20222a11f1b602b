/*
 * Checks screen size, capture requests, per-scene render settings and overlay order in engines
 * without a window. Screen and RenderSettings are static, so the tests read them directly after
 * acting on an engine, and what one step sets is still there for the next unless the engine resets
 * it. Overlay order is observed through a journal that several recorders share.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using KageCity.Platform.Tests.Core;

namespace KageCity.Platform.Tests.Rendering;

public sealed class ScreenAndSettingsTests
{
    [Fact]
    public void Without_a_window_the_screen_is_1024_by_576_until_a_resolution_is_asked_for()
    {
        var engine = new Engine();
        Assert.Equal((1024, 576), (Screen.Width, Screen.Height));

        // Without a window the size is simply taken over, and asking for full screen does not
        // change it.
        Screen.SetResolution(1280, 720, fullScreen: true);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));

        // A zero width rejects the whole request: the valid height is not applied alone, and the
        // refusal is logged instead of thrown.
        Screen.SetResolution(0, 720);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.True(engine.Log.Contains("Resolution 0x720 ignored"));
    }

    [Fact]
    public void A_capture_without_a_window_is_reported_not_drawn()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "kagecity-no-window") });

        // The bare file name is joined to the engine's data directory; the full path in the log
        // shows where the picture would have gone.
        Screen.Capture("Screenshot1.png", 4);

        Assert.True(engine.Log.Contains(Path.Combine(engine.Options.DataDirectory, "Screenshot1.png")));
        Assert.True(engine.Log.Contains("no window"));
    }

    [Fact]
    public void Each_scene_starts_from_default_fog_and_ambient_light_and_then_applies_its_own_settings()
    {
        // Scenes are numbered in the order they are added, so foggy is 0 and plain is 1. The plain
        // scene sets nothing, which makes leftovers from the first one visible.
        var engine = new Engine(new EngineOptions
        {
            Scenes = new CodeScenes()
                .Add("foggy", s => s.CreateObject("Settings").AddComponent(new SceneRenderSettings
                {
                    Fog = true, FogMode = FogMode.Linear, FogStartDistance = 5f, FogEndDistance = 40f, FogColour = Colour.Grey, AmbientLight = Colour.Black,
                }))
                .Add("plain", _ => { }),
        });

        engine.LoadImmediately(0);
        Assert.Equal((true, FogMode.Linear, 5f, 40f, Colour.Black), (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.AmbientLight));

        // A thunder flash changes the ambient light in play; the next scene starts from the default again.
        RenderSettings.AmbientLight = Colour.White;
        // The load itself must put the defaults back, since this scene has no settings object to
        // overwrite the white light or the fog.
        engine.LoadImmediately(1);
        Assert.False(RenderSettings.Fog);
        Assert.NotEqual(Colour.White, RenderSettings.AmbientLight);
    }

    /// <summary>
    /// Stands in for a real overlay: drawing just adds its name to the shared list, so the list's
    /// order is the drawing order.
    /// </summary>
    private sealed class Recorder : IOverlay
    {
        private readonly List<string> journal;
        private readonly string name;

        public Recorder(List<string> journal, string name, int order)
        {
            this.journal = journal;
            this.name = name;
            Order = order;
        }

        public int Order { get; }

        public void DrawOverlay(int width, int height) => journal.Add(name);
    }

    [Fact]
    public void Overlays_draw_by_rising_order_and_equal_orders_as_added()
    {
        var engine = new Engine();
        var world = engine.GetSystem<RenderWorld>();
        var journal = new List<string>();
        var hud = new Recorder(journal, "hud", 0);
        world.AddOverlay(new Recorder(journal, "fade", 100));
        world.AddOverlay(hud);
        world.AddOverlay(new Recorder(journal, "minimap", 0));
        world.AddOverlay(new Recorder(journal, "debug", -5));
        // Adding hud a second time must neither draw it twice nor move it behind minimap, which
        // has the same order; the journal therefore holds four names.
        world.AddOverlay(hud);

        // Drawing runs in the order the world hands out its overlays, so the sorting has to be
        // done by Overlays and not by its caller.
        foreach (var overlay in world.Overlays) overlay.DrawOverlay(1024, 576);

        Assert.Equal(new[] { "debug", "hud", "minimap", "fade" }, journal);
    }
}
