using System.Collections.Concurrent;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Rendering;

/// <summary>
/// A texture a camera draws into (the minimap). Scene data names one and every field naming it gets the
/// same target. The picture lives on the GPU of the window; headless runs only keep the size. The
/// interface draws it like any texture (Gui.DrawTexture, an Image's Texture).
/// </summary>
public sealed class RenderTarget : IGuiTexture
{
    public const int DefaultSize = 512;
    private const int MaxSize = 8192;

    private static readonly ConcurrentDictionary<string, RenderTarget> ByName = new(StringComparer.Ordinal);

    public RenderTarget(string name, int width = DefaultSize, int height = DefaultSize)
    {
        Name = name;
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The target of this name, made with the given size the first time it is asked for.</summary>
    public static RenderTarget Named(string name, int width = DefaultSize, int height = DefaultSize) =>
        ByName.GetOrAdd(name, static (n, size) => new RenderTarget(n, size.width, size.height), (width, height));

    /// <summary>
    /// Draws the target's latest picture into a rectangle of the frame being drawn (pixels, origin top
    /// left). Meant for overlays; does nothing without a window or before a camera has drawn into it.
    /// </summary>
    public void DrawInto(float x, float y, float width, float height) => DrawInto(x, y, width, height, Colour.White);

    public void DrawInto(float x, float y, float width, float height, Colour tint)
    {
        if (Engine.HasCurrent) Engine.Current.FindSystem<RenderSystem>()?.DrawTarget(this, x, y, width, height, tint);
    }

    bool IGuiTexture.FlippedVertically => true;

    Raylib_cs.Texture2D IGuiTexture.Texture =>
        Engine.HasCurrent && Engine.Current.FindSystem<RenderSystem>() is { } system ? system.TextureOf(this) : default;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
