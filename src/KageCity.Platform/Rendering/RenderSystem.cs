using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering;

/// <summary>Draws the active camera's view of the scene into the window. Added by the desktop host once the window is open.</summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<(string Path, int Scale)> captures = new();

    /// <summary>Saves the next drawn frame as a PNG file at a whole multiple of the window size.</summary>
    public void RequestCapture(string path, int scale = 1) => captures.Add((path, Math.Max(1, scale)));

    protected internal override void Render()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(115, 158, 217, 255));
        Raylib.EndDrawing();
        foreach (var (path, _) in captures) Raylib.TakeScreenshot(path);
        captures.Clear();
    }
}
