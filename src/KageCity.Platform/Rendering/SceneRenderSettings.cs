using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>The ambient light and fog a scene is authored with; applied when the component wakes.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Colour AmbientLight = Atmosphere.DefaultAmbient;
    public bool Fog;
    public Colour FogColour = new(0.5f, 0.5f, 0.5f);
    public float FogDensity = 0.01f;
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public float ShadowDistance = 60f;

    protected internal override void OnWake()
    {
        var values = Engine!.GetSystem<RenderWorld>().Atmosphere;
        values.AmbientLight = AmbientLight;
        values.Fog = Fog;
        values.FogColour = FogColour;
        values.FogDensity = FogDensity;
        values.FogMode = FogMode;
        values.FogStartDistance = FogStartDistance;
        values.FogEndDistance = FogEndDistance;
        values.ShadowDistance = Math.Max(1f, ShadowDistance);
    }
}
