using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>
/// A small picture drawn from a shape and a colour (a coin, a badge), authored in data and handed to an
/// image to show.
/// </summary>
public sealed class Sprite
{
    public ImageShape Shape = ImageShape.Circle;
    public Colour Colour = Colour.White;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 12f;
}
