using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// The scene-wide look of the running engine: ambient light and fog. Values start from the defaults with
/// each scene load and may be authored with a SceneRenderSettings component. The shader computes the
/// same fog as FogFactor.
/// </summary>
public static class RenderSettings
{
    private static readonly Atmosphere Detached = new();

    private static Atmosphere Values => Engine.HasCurrent ? Engine.Current.GetSystem<RenderWorld>().Atmosphere : Detached;

    public static Colour AmbientLight { get => Values.AmbientLight; set => Values.AmbientLight = value; }
    public static bool Fog { get => Values.Fog; set => Values.Fog = value; }
    public static Colour FogColour { get => Values.FogColour; set => Values.FogColour = value; }
    public static float FogDensity { get => Values.FogDensity; set => Values.FogDensity = value; }
    public static FogMode FogMode { get => Values.FogMode; set => Values.FogMode = value; }
    public static float FogStartDistance { get => Values.FogStartDistance; set => Values.FogStartDistance = value; }
    public static float FogEndDistance { get => Values.FogEndDistance; set => Values.FogEndDistance = value; }

    /// <summary>How far from the camera the sun's shadows reach.</summary>
    public static float ShadowDistance { get => Values.ShadowDistance; set => Values.ShadowDistance = Math.Max(1f, value); }

    /// <summary>How much of a surface's own colour survives the fog at a distance: 1 clear, 0 all fog.</summary>
    public static float FogFactor(FogMode mode, float distance, float density, float start, float end)
    {
        distance = Math.Max(0f, distance);
        var f = mode switch
        {
            FogMode.Linear => end - start > 1e-6f ? (end - distance) / (end - start) : (distance < end ? 1f : 0f),
            FogMode.Exponential => MathF.Exp(-density * distance),
            _ => MathF.Exp(-(density * distance) * (density * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
