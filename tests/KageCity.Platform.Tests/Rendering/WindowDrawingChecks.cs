using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using KageCity.Platform.Rendering.Diagnostics;
using KageCity.Platform.Hosting;
using Xunit.Abstractions;

namespace KageCity.Platform.Tests.Rendering;

/// <summary>
/// Draws the proving ground in a real window and saves pictures for a person to look at (shadows on and
/// off, fog, the minimap texture in its corner, a double-size capture), and times the proving ground against
/// an empty scene. The assertions only check that files of the right size were written. It shares the
/// "Window" collection with the interface's shots: Raylib has one window per process, so two at once abort the run.
/// </summary>
[Collection("Window")]
public sealed class WindowDrawingChecks
{
    private readonly ITestOutputHelper output;

    public WindowDrawingChecks(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void The_proving_ground_is_timed_against_an_empty_window()
    {
        var result = RenderBenchmark.Run(rounds: 3, framesPerRound: 150);

        output.WriteLine(result.ToString());
        Assert.True(result.SceneFramesPerSecond > 0 && result.EmptyFramesPerSecond > 0);
    }

    /// <summary>Counts its camera's drawing and turns fog off for it alone, as the game's per-camera fog override does.</summary>
    private sealed class FogFreeCamera : Behaviour
    {
        private bool saved;

        public int Before;
        public int After;
        public bool FogSeenWhileDrawing = true;

        protected internal override void OnBeforeRender()
        {
            Before++;
            saved = RenderSettings.Fog;
            RenderSettings.Fog = false;
        }

        protected internal override void OnAfterRender()
        {
            After++;
            FogSeenWhileDrawing = RenderSettings.Fog;
            RenderSettings.Fog = saved;
        }
    }

    private sealed class MinimapCorner : IOverlay
    {
        public int Order => 0;

        public void DrawOverlay(int width, int height) =>
            RenderTarget.Named(ProvingGround.MinimapTargetName).DrawInto(0.80f * width, 0.05f * height, 0.18f * width, 0.28f * height);
    }

    [WindowFact]
    public void The_proving_ground_draws_with_shadows_fog_and_a_minimap()
    {
        var folder = WindowFactAttribute.ShotFolder();
        var engine = new Engine(new EngineOptions { DataDirectory = folder });
        // The scene is there before the window, as when a host opens its window after loading.
        ProvingGround.Build(engine.ActiveScene);
        engine.Frame(1.0 / 60.0);
        var host = new DesktopHost(engine);
        host.Open("KageCity rendering check");
        try
        {
            var system = engine.GetSystem<RenderSystem>();
            system.AddOverlay(new MinimapCorner());

            string Shot(string name, int scale = 1)
            {
                var path = Path.Combine(folder, name);
                File.Delete(path);
                system.RequestCapture(path, scale);
                engine.Frame(1.0 / 60.0);
                output.WriteLine(path);
                return path;
            }

            var fogFree = new FogFreeCamera();
            engine.Find("MiniMapCamera")!.AddComponent(fogFree);
            engine.Frame(1.0 / 60.0);
            Assert.Equal((1, 1, false), (fogFree.Before, fogFree.After, fogFree.FogSeenWhileDrawing));
            Assert.All(engine.GetSystem<RenderWorld>().Statics.Batches, batch => Assert.NotEmpty(batch.Gpu));
            var shadows = Shot("shadows-on.png");
            var sun = engine.Find("Sun")!.GetComponent<Light>()!;
            sun.Shadows = ShadowMode.None;
            var noShadows = Shot("shadows-off.png");
            sun.Shadows = ShadowMode.Soft;
            RenderSettings.Fog = true;
            RenderSettings.FogColour = new Colour(0.7f, 0.72f, 0.75f);
            RenderSettings.FogMode = FogMode.ExponentialSquared;
            RenderSettings.FogDensity = 0.03f;
            var fog = Shot("fog.png");
            Assert.True(RenderSettings.Fog, "the minimap's fog override is undone after it has drawn");
            RenderSettings.Fog = false;
            var doubled = Shot("double.png", 2);

            foreach (var path in new[] { shadows, noShadows, fog }) AssertPng(path, Screen.DefaultWidth, Screen.DefaultHeight);
            AssertPng(doubled, Screen.DefaultWidth * 2, Screen.DefaultHeight * 2);
            Assert.Equal(0, engine.Log.ExceptionCount);

            // Steady frames allocate nothing: no garbage from drawing while the game runs. The frames before
            // let first calls settle (a method's first run may load types), which is not the steady state.
            for (var i = 0; i < 120; i++) engine.Frame(1.0 / 60.0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++) engine.Frame(1.0 / 60.0);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            Screen.SetResolution(800, 450);
            engine.Frame(1.0 / 60.0);
            engine.Frame(1.0 / 60.0);
            Assert.Equal((800, 450), (Screen.Width, Screen.Height));
            AssertPng(Shot("resized.png"), 800, 450);

        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void Under_a_panel_that_hides_the_whole_screen_the_scene_is_not_drawn_but_its_camera_still_hears_its_frames()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = WindowFactAttribute.ShotFolder() });
        ProvingGround.Build(engine.ActiveScene);
        var canvas = engine.ActiveScene.CreateObject("Canvas");
        canvas.AddComponent<KageCity.Platform.UI.Canvas>();
        var fade = engine.ActiveScene.CreateObject("Fade", canvas.Transform);
        var rect = fade.AddComponent<KageCity.Platform.UI.RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        fade.AddComponent<KageCity.Platform.UI.Image>().Colour = new Colour(0f, 0f, 0f, 1f);
        var host = new DesktopHost(engine);
        host.Open("KageCity rendering check");
        try
        {
            var system = engine.GetSystem<RenderSystem>();
            var counter = new FogFreeCamera();
            engine.Find("MainCamera")!.AddComponent(counter);
            engine.Frame(1.0 / 60.0);
            Assert.Equal(0, system.LastDrawCalls);
            Assert.Equal((1, 1), (counter.Before, counter.After));

            fade.GetComponent<KageCity.Platform.UI.Image>()!.Colour = new Colour(0f, 0f, 0f, 0.9f);
            engine.Frame(1.0 / 60.0);
            Assert.True(system.LastDrawCalls > 0, "a panel the scene shows through does not hide it");
            Assert.Equal(0, engine.Log.ExceptionCount);
        }
        finally
        {
            host.Close();
        }
    }

    [WindowFact]
    public void A_camera_draws_into_its_texture_only_while_the_picture_is_on_screen()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = WindowFactAttribute.ShotFolder() });
        ProvingGround.Build(engine.ActiveScene);
        var host = new DesktopHost(engine);
        host.Open("KageCity rendering check");
        try
        {
            var system = engine.GetSystem<RenderSystem>();
            var minimap = new FogFreeCamera();
            engine.Find("MiniMapCamera")!.AddComponent(minimap);
            // The first frame makes the texture; with nothing showing it, the camera then rests.
            for (var i = 0; i < 5; i++) engine.Frame(1.0 / 60.0);
            Assert.Equal(1, minimap.Before);

            var corner = new MinimapCorner();
            system.AddOverlay(corner);
            for (var i = 0; i < 5; i++) engine.Frame(1.0 / 60.0);
            // The first frame back shows the picture from before; each one after it is fresh.
            Assert.Equal(5, minimap.Before);

            system.RemoveOverlay(corner);
            for (var i = 0; i < 5; i++) engine.Frame(1.0 / 60.0);
            Assert.InRange(minimap.Before, 5, 7);
            Assert.Equal(0, engine.Log.ExceptionCount);
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>A PNG's size sits big-endian in its header chunk, right after the signature.</summary>
    private static void AssertPng(string path, int width, int height)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        var header = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.Equal((width, height), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..])));
    }
}
