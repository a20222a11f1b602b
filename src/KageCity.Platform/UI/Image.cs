using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle, Arrow, Wheel }

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Default is the left edge, the bottom edge, or the top for a radial fill.</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>
/// A filled shape or a texture in the element's rectangle. A fill shows part of it: the fill amount
/// may hold any value (a health bar may be given 1.5) and is shown clamped to 0..1.
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 12f;

    public FillMethod Fill = FillMethod.None;
    public FillOrigin Origin = FillOrigin.Default;
    public float FillAmount = 1f;

    /// <summary>A radial fill runs clockwise from its origin, like a clock hand, unless this is off.</summary>
    public bool FillClockwise = true;

    /// <summary>A picture to draw instead of a flat colour (a render target, for instance); set from code.</summary>
    public IGuiTexture? Texture { get; set; }

    private Sprite? sprite;

    /// <summary>The picture last shown; setting one takes its shape, colour and corners.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            if (value is null) return;
            Shape = value.Shape;
            Colour = value.Colour;
            CornerRadius = value.CornerRadius;
        }
    }

    /// <summary>The fill amount as drawn.</summary>
    public float ShownFill => Fill == FillMethod.None ? 1f : Maths.Clamp01(float.IsNaN(FillAmount) ? 0f : FillAmount);
}
