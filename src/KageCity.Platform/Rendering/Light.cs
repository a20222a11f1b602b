using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

public enum ShadowMode { None, Soft }

/// <summary>The scene's directional light, shining along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public Colour Colour = Colour.White;
    public float Intensity = 1f;
    public ShadowMode Shadows = ShadowMode.Soft;
}
