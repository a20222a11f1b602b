using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in the element's rectangle, wrapped at its width: between words, and inside a word too long for
/// the width, so no line runs past the sides. Lines beyond the rectangle's height are still drawn, running
/// past it by the alignment, rather than hidden. It does not stop the pointer unless asked to.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Bold;
    public bool WordWrap = true;
    public float LineSpacing = 1f;

    /// <summary>Lines laid out for drawing, kept while the text, size and width stay the same.</summary>
    internal TextLines? Lines;
}
