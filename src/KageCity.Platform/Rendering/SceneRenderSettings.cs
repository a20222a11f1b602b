/*
 * Copies a scene's authored light, fog and shadow distance into the Atmosphere held by
 * RenderWorld, which resets it when a scene ends.
 */
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>The ambient light and fog a scene is authored with; applied when the component wakes. Unset fields keep the defaults.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Colour AmbientLight = Atmosphere.Defaults.AmbientLight;
    public bool Fog = Atmosphere.Defaults.Fog;
    public Colour FogColour = Atmosphere.Defaults.FogColour;
    public float FogDensity = Atmosphere.Defaults.FogDensity;
    public FogMode FogMode = Atmosphere.Defaults.FogMode;
    public float FogStartDistance = Atmosphere.Defaults.FogStartDistance;
    public float FogEndDistance = Atmosphere.Defaults.FogEndDistance;
    public float ShadowDistance = Atmosphere.Defaults.ShadowDistance;

    /// <summary>
    /// Copies every field, so if two of these components wake, the later one overwrites all values,
    /// even with its defaults. Changing a field afterwards does not reach the Atmosphere.
    /// </summary>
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
        // Zero, negative and small distances are raised to 1: 0.25 is stored as 1, 80 stays 80.
        values.ShadowDistance = Math.Max(1f, ShadowDistance);
    }
}
