using System.Numerics;
using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering.Gpu;

/// <summary>The lit program with its uniform locations, and the materials that use it and the depth pass.</summary>
internal sealed unsafe class LitShader
{
    private readonly int ambient, sunDirection, sunColour, shadowMode, lightViewProjection, shadowTexel, shadowFade,
        shadowNormalOffset, viewPosition, fogMode, fogColour, fogParameters, pointCount, pointPositionRange, pointColour;

    private readonly Vector4[] pointPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[ShaderSources.MaxPointLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        DepthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        ambient = Location("ambientColour");
        sunDirection = Location("sunDirection");
        sunColour = Location("sunColour");
        shadowMode = Location("shadowMode");
        lightViewProjection = Location("lightViewProjection");
        shadowTexel = Location("shadowTexel");
        shadowFade = Location("shadowFade");
        shadowNormalOffset = Location("shadowNormalOffset");
        viewPosition = Location("viewPosition");
        fogMode = Location("fogMode");
        fogColour = Location("fogColour");
        fogParameters = Location("fogParameters");
        pointCount = Location("pointCount");
        pointPositionRange = Location("pointPositionRange");
        pointColour = Location("pointColour");
        // The shadow map rides in a material slot, so DrawMesh binds it with the mesh.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Location("shadowMap");

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = DepthShader;
    }

    public Shader Shader { get; }
    public Shader DepthShader { get; }
    public Material Material;
    public Material DepthMaterial;

    public bool IsReady => Shader.Id != 0 && DepthShader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetColour(Colour c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderColours.ToRaylib(c);

    public void SetShadowMap(Texture2D depth) => Material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;

    public void SetEnvironment(Atmosphere atmosphere, Vector3 eye)
    {
        SetVector3(ambient, Rgb(atmosphere.AmbientLight));
        SetVector3(viewPosition, Mirror.Point(eye));
        var mode = !atmosphere.Fog ? 0 : atmosphere.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        SetInt(fogMode, mode);
        SetVector3(fogColour, Rgb(atmosphere.FogColour));
        SetVector3(fogParameters, new Vector3(atmosphere.FogDensity, atmosphere.FogStartDistance, atmosphere.FogEndDistance));
    }

    public void SetSun(Light? sun)
    {
        if (sun is null)
        {
            SetVector3(sunColour, Vector3.Zero);
            SetVector3(sunDirection, Vector3.UnitY);
            return;
        }
        SetVector3(sunColour, Rgb(sun.Colour) * Math.Max(0f, sun.Intensity));
        SetVector3(sunDirection, Vector3.Normalize(Mirror.Point(-sun.Transform.Forward)));
    }

    /// <summary>Mode 0 none, 1 hard, 2 soft.</summary>
    public void SetShadows(int mode, Matrix4x4 lightViewProjection, int mapSize, float fadeStart, float fadeEnd, float normalOffset)
    {
        SetInt(shadowMode, mode);
        Raylib.SetShaderValueMatrix(Shader, this.lightViewProjection, Mirror.ToRaylib(lightViewProjection));
        SetFloat(shadowTexel, 1f / Math.Max(1, mapSize));
        var fade = new Vector2(fadeStart, fadeEnd);
        Raylib.SetShaderValue(Shader, shadowFade, &fade, ShaderUniformDataType.Vec2);
        SetFloat(shadowNormalOffset, normalOffset);
    }

    public void SetPointLights(ReadOnlySpan<Light> lights)
    {
        var count = Math.Min(lights.Length, ShaderSources.MaxPointLights);
        for (var i = 0; i < count; i++)
        {
            var l = lights[i];
            var p = Mirror.Point(l.Transform.Position);
            pointPositions[i] = new Vector4(p, Math.Max(0.01f, l.Range));
            pointColours[i] = Rgb(l.Colour) * Math.Max(0f, l.Intensity);
        }
        SetInt(pointCount, count);
        if (count == 0) return;
        fixed (Vector4* positions = pointPositions) Raylib.SetShaderValueV(Shader, pointPositionRange, positions, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* colours = pointColours) Raylib.SetShaderValueV(Shader, pointColour, colours, ShaderUniformDataType.Vec3, count);
    }

    public void Unload()
    {
        // The materials' maps hold only shared textures; unloading the shaders and map arrays is enough.
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(DepthShader);
        Raylib.MemFree(Material.Maps);
        Raylib.MemFree(DepthMaterial.Maps);
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    private void SetVector3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);

    private void SetInt(int location, int value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);
}
