using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// The size of the picture the game draws, in pixels. With a window it follows the window; without one it
/// is 1024 x 576 until a resolution is requested, which a headless run takes as given.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1024;
    public const int DefaultHeight = 576;

    private static RenderWorld? World => Engine.HasCurrent ? Engine.Current.GetSystem<RenderWorld>() : null;

    public static int Width => World?.ScreenWidth ?? DefaultWidth;
    public static int Height => World?.ScreenHeight ?? DefaultHeight;

    /// <summary>
    /// Asks for a picture size. The window takes it unless the player has maximised it or made it full screen;
    /// full screen itself is left to the player on the desktop.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen = false) => World?.RequestResolution(width, height, fullScreen);

    /// <summary>
    /// Saves the next drawn frame as a PNG at a whole multiple of the screen size. A relative path is taken
    /// from the data directory. Without a window nothing is drawn and the log says so.
    /// </summary>
    public static void Capture(string file, int scale = 1)
    {
        if (!Engine.HasCurrent) return;
        var engine = Engine.Current;
        var path = Path.IsPathRooted(file) ? file : Path.Combine(engine.Options.DataDirectory, file);
        var system = engine.FindSystem<RenderSystem>();
        if (system is null) engine.Log.Warning($"Screen capture '{path}' skipped: there is no window to draw.");
        else system.RequestCapture(path, scale);
    }
}
