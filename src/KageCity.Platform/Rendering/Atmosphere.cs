using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// One engine's ambient light, fog and shadow reach; RenderSettings reads and writes it. The field values here
/// are the defaults every scene starts from, and the ones a SceneRenderSettings component starts from too.
/// </summary>
internal sealed class Atmosphere
{
    public static readonly Atmosphere Defaults = new();

    public Colour AmbientLight = new(0.42f, 0.44f, 0.5f);
    public bool Fog;
    public Colour FogColour = new(0.5f, 0.5f, 0.5f);
    public float FogDensity = 0.01f;
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public float ShadowDistance = 60f;

    /// <summary>Each scene starts from the defaults; its own settings component then applies.</summary>
    public void Reset() => CopyFrom(Defaults);

    public void CopyFrom(Atmosphere other)
    {
        AmbientLight = other.AmbientLight;
        Fog = other.Fog;
        FogColour = other.FogColour;
        FogDensity = other.FogDensity;
        FogMode = other.FogMode;
        FogStartDistance = other.FogStartDistance;
        FogEndDistance = other.FogEndDistance;
        ShadowDistance = other.ShadowDistance;
    }
}
