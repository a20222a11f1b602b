/*
 * Follows the number of render textures through a run in a real window: one scene with a minimap
 * target, a screenshot, then a scene without a target. The scenes are written as YAML into
 * temporary fixture content, which the engine reads through its catalog. The count is read after
 * frames have run, because drawing is what creates and releases the textures.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Rendering;
using KageCity.Platform.Tests.Data;

namespace KageCity.Platform.Tests.Rendering;

/// <summary>What the window's GPU keeps between scenes: only what the scene on show draws with.</summary>
[Collection("Window")]
public sealed class GpuReleaseChecks : IDisposable
{
    private readonly FixtureContent content = new();

    public void Dispose() => content.Dispose();

    [WindowFact]
    public void A_screenshot_and_the_minimap_picture_are_let_go_when_they_are_no_longer_drawn()
    {
        content.Write("build.yaml", "scenes:\n  0: scenes/level.yaml\n  1: scenes/menu.yaml\n");
        content.Write("scenes/level.yaml", """
            objects:
              - name: MiniMapCamera
                components:
                  - Camera: { Orthographic: true, TargetTexture: { Name: release-minimap, Width: 128, Height: 128 } }
              - name: PlayerCamera
                components:
                  - Camera: {}
            """);
        content.Write("scenes/menu.yaml", """
            objects:
              - name: MenuCamera
                components:
                  - Camera: {}
            """);
        var folder = WindowFactAttribute.ShotFolder();
        // Scenes are loaded by their number in build.yaml, so 0 is the level with the minimap and
        // 1 is the menu.
        var engine = new Engine(new EngineOptions { DataDirectory = folder, Scenes = content.Catalog() });
        var host = new DesktopHost(engine);
        host.Open("KageCity GPU release check");
        try
        {
            var system = engine.GetSystem<RenderSystem>();
            engine.LoadImmediately(0);
            // Loading alone draws nothing; this frame gives the minimap camera its texture, the
            // one counted below.
            engine.Frame(1.0 / 60.0);
            Assert.Equal(1, system.RenderTextureCount);

            // A screenshot at four times the window is tens of megabytes of GPU memory.
            system.RequestCapture(Path.Combine(folder, "release-check.png"), 4);
            // The capture is only requested above; this frame writes the file. The count must then
            // be back at one, the minimap's, with the large capture target gone.
            engine.Frame(1.0 / 60.0);
            Assert.True(File.Exists(Path.Combine(folder, "release-check.png")));
            Assert.Equal(1, system.RenderTextureCount);

            engine.LoadScene(1);
            // Two frames leave time for the requested scene change and for the old scene's texture
            // to be released before the count is read.
            engine.Frame(1.0 / 60.0);
            engine.Frame(1.0 / 60.0);
            Assert.Equal(0, system.RenderTextureCount);
            Assert.Equal(0, engine.Log.ExceptionCount);
        }
        finally
        {
            // Closing in finally frees the process's single window even when an assertion fails,
            // so later window checks can open theirs.
            host.Close();
        }
    }
}
