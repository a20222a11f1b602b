using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>One engine's ambient light, fog and shadow reach; RenderSettings reads and writes it.</summary>
internal sealed class Atmosphere
{
    public static readonly Colour DefaultAmbient = new(0.42f, 0.44f, 0.5f);

    public Colour AmbientLight = DefaultAmbient;
    public bool Fog;
    public Colour FogColour = new(0.5f, 0.5f, 0.5f);
    public float FogDensity = 0.01f;
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public float ShadowDistance = 60f;

    /// <summary>Each scene starts from the defaults; its own settings component then applies.</summary>
    public void Reset()
    {
        AmbientLight = DefaultAmbient;
        Fog = false;
        FogColour = new Colour(0.5f, 0.5f, 0.5f);
        FogDensity = 0.01f;
        FogMode = FogMode.ExponentialSquared;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        ShadowDistance = 60f;
    }
}
