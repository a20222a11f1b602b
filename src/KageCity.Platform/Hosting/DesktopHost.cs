using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using Raylib_cs;

namespace KageCity.Platform.Hosting;

/// <summary>Runs the engine in a resizable Raylib window at 60 frames per second until it is closed.</summary>
public sealed class DesktopHost
{
    public const int DefaultWidth = 1024;
    public const int DefaultHeight = 576;

    public DesktopHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public void Open(string title)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Engine.GetSystem<RenderSystem>();
    }

    /// <summary>Runs until the window closes or the frame limit (0: none) is reached.</summary>
    public void Run(int frameLimit = 0)
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose() && (frameLimit <= 0 || frames < frameLimit))
        {
            Engine.Frame(Raylib.GetFrameTime());
            frames++;
        }
    }

    public void Close()
    {
        Engine.Shutdown();
        Raylib.CloseWindow();
    }
}
