using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering;

/// <summary>Screenshots: the frame is drawn again, overlays included, into a texture a whole number of times the window's size.</summary>
public sealed partial class RenderSystem
{
    /// <summary>The largest texture side we ask of the GPU; a capture scale is lowered until it fits.</summary>
    public const int MaxCaptureSide = 8192;

    private readonly List<(string Path, int Scale)> captures = new();
    private RenderTexture2D captureTarget;

    /// <summary>Saves the next drawn frame as a PNG file at a whole multiple of the window size.</summary>
    public void RequestCapture(string path, int scale = 1) => captures.Add((path, Math.Max(1, scale)));

    /// <summary>The picture size for a capture: the scale is a whole number, lowered (never below 1) until both sides fit.</summary>
    public static (int Width, int Height, int Scale) CaptureSize(int width, int height, int scale, int maxSide = MaxCaptureSide)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        scale = Math.Max(1, scale);
        while (scale > 1 && (width * scale > maxSide || height * scale > maxSide)) scale--;
        return (width * scale, height * scale, scale);
    }

    private bool HasCaptures => captures.Count > 0;

    private void RunCaptures(Camera? view)
    {
        if (captures.Count == 0) return;
        foreach (var (path, requested) in captures)
        {
            var (width, height, scale) = CaptureSize(world.ScreenWidth, world.ScreenHeight, requested);
            if (scale != requested) Engine.Log.Warning($"Screen capture '{path}' taken at {scale}x, not {requested}x: {requested}x would pass {MaxCaptureSide} pixels.");
            try
            {
                Capture(view, path, width, height);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Engine.Log.Error($"Screen capture '{path}' failed: {e.Message}");
            }
        }
        captures.Clear();
        // A picture at four times the window is tens of megabytes of GPU memory; keep it no longer than the files need.
        UnloadCaptureTarget();
    }

    private void Capture(Camera? view, string path, int width, int height)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        if (captureTarget.Id == 0 || captureTarget.Texture.Width != width || captureTarget.Texture.Height != height)
        {
            UnloadCaptureTarget();
            captureTarget = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(captureTarget);
        DrawFrame(view, width, height, countCalls: false);
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(captureTarget.Texture);
        Raylib.ImageFlipVertical(ref image);
        // See-through overlays leave alpha below 1 in the texture; the file should be opaque like the screen.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) Engine.Log.Info($"Screen capture saved: {path} ({width}x{height})");
        else Engine.Log.Error($"Screen capture '{path}' could not be written.");
    }

    private void UnloadCaptureTarget()
    {
        if (captureTarget.Id != 0) Raylib.UnloadRenderTexture(captureTarget);
        captureTarget = default;
    }
}
