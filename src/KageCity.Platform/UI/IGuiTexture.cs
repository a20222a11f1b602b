namespace KageCity.Platform.UI;

/// <summary>
/// A picture the interface can draw: a render target a camera draws into (the minimap), or a loaded
/// texture. The drawing side implements it; game code only passes it on.
/// </summary>
public interface IGuiTexture
{
    int Width { get; }
    int Height { get; }

    /// <summary>Render targets keep their rows bottom-up, so they are drawn flipped.</summary>
    bool FlippedVertically { get; }

    /// <summary>The GPU texture; an id of 0 means it is not loaded and nothing is drawn.</summary>
    internal Raylib_cs.Texture2D Texture { get; }
}
