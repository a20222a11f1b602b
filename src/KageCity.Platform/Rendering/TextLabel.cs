using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>A line of text floating in the world at its object (plus Offset), always turned to face the camera.</summary>
public sealed class TextLabel : Renderer
{
    public string Text = "";
    public Colour Colour = Colour.White;

    /// <summary>Height of the letters in world units.</summary>
    public float Size = 0.5f;

    /// <summary>World-space shift from the object's position, e.g. up above a head.</summary>
    public Vector3 Offset;
}
