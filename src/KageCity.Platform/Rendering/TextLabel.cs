using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>A line of text floating in the world above its object, facing the camera.</summary>
public sealed class TextLabel : Behaviour
{
    public string Text = "";
    public Colour Colour = Colour.White;
    public float Size = 24f;
}
