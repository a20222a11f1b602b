using System.Numerics;
using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering.Gpu;

/// <summary>
/// The lit programs with their uniform locations, and the materials that use them and the depth pass. There is one
/// program for each choice of shadows, fog and point lights a camera needs, built the first time it is needed;
/// <see cref="Use"/> picks the one a camera draws with, and the setters below talk to it.
/// </summary>
internal sealed unsafe class LitShader
{
    private const int FogModes = 4;

    /// <summary>One compiled choice of the lit program.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Ambient, SunDirection, SunColour, LightViewProjection, ShadowTexel, ShadowFade,
            ShadowNormalOffset, ViewPosition, FogColour, FogParameters, PointCount, PointPositionRange, PointColour;

        public Program(int shadowMode, int fogMode, bool pointLights)
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(shadowMode, fogMode, pointLights));
            // A choice leaves out the uniforms it does not use; their locations are -1 and setting them does nothing.
            Ambient = Location("ambientColour");
            SunDirection = Location("sunDirection");
            SunColour = Location("sunColour");
            LightViewProjection = Location("lightViewProjection");
            ShadowTexel = Location("shadowTexel");
            ShadowFade = Location("shadowFade");
            ShadowNormalOffset = Location("shadowNormalOffset");
            ViewPosition = Location("viewPosition");
            FogColour = Location("fogColour");
            FogParameters = Location("fogParameters");
            PointCount = Location("pointCount");
            PointPositionRange = Location("pointPositionRange");
            PointColour = Location("pointColour");
            // The shadow map rides in a material slot, so DrawMesh binds it with the mesh.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Location("shadowMap");
        }

        public bool IsReady => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

        private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    private readonly Program?[] programs = new Program?[3 * FogModes * 2];
    private readonly Vector4[] pointPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColours = new Vector3[ShaderSources.MaxPointLights];
    private Program program;

    public LitShader()
    {
        // The plain choice is built at once, so that a shader that does not compile is known when the window opens.
        program = Choice(shadowMode: 0, fogMode: 0, pointLights: false);
        DepthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = program.Shader;
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = DepthShader;
    }

    public Shader DepthShader { get; }
    public Material Material;
    public Material DepthMaterial;

    public bool IsReady => program.IsReady && DepthShader.Id != 0;

    /// <summary>Draws with the program for this choice from now on: shadows 0 none, 1 hard, 2 soft; fog 0 none, 1 linear, 2 exponential, 3 squared.</summary>
    public void Use(int shadowMode, int fogMode, bool pointLights)
    {
        program = Choice(shadowMode, fogMode, pointLights);
        Material.Shader = program.Shader;
    }

    private Program Choice(int shadowMode, int fogMode, bool pointLights)
    {
        var index = (Math.Clamp(shadowMode, 0, 2) * FogModes + Math.Clamp(fogMode, 0, FogModes - 1)) * 2 + (pointLights ? 1 : 0);
        return programs[index] ??= new Program(shadowMode, fogMode, pointLights);
    }

    /// <summary>The fog choice the scene's atmosphere asks for.</summary>
    public static int FogModeOf(Atmosphere atmosphere) =>
        !atmosphere.Fog ? 0 : atmosphere.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };

    public void SetColour(Colour c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderColours.ToRaylib(c);

    public void SetShadowMap(Texture2D depth) => Material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;

    public void SetEnvironment(Atmosphere atmosphere, Vector3 eye)
    {
        SetVector3(program.Ambient, Rgb(atmosphere.AmbientLight));
        SetVector3(program.ViewPosition, Mirror.Point(eye));
        SetVector3(program.FogColour, Rgb(atmosphere.FogColour));
        SetVector3(program.FogParameters, new Vector3(atmosphere.FogDensity, atmosphere.FogStartDistance, atmosphere.FogEndDistance));
    }

    public void SetSun(Light? sun)
    {
        if (sun is null)
        {
            SetVector3(program.SunColour, Vector3.Zero);
            SetVector3(program.SunDirection, Vector3.UnitY);
            return;
        }
        SetVector3(program.SunColour, Rgb(sun.Colour) * Math.Max(0f, sun.Intensity));
        SetVector3(program.SunDirection, Vector3.Normalize(Mirror.Point(-sun.Transform.Forward)));
    }

    public void SetShadows(Matrix4x4 lightViewProjection, int mapSize, float fadeStart, float fadeEnd, float normalOffset)
    {
        Raylib.SetShaderValueMatrix(program.Shader, program.LightViewProjection, Mirror.ToRaylib(lightViewProjection));
        SetFloat(program.ShadowTexel, 1f / Math.Max(1, mapSize));
        var fade = new Vector2(fadeStart, fadeEnd);
        Raylib.SetShaderValue(program.Shader, program.ShadowFade, &fade, ShaderUniformDataType.Vec2);
        SetFloat(program.ShadowNormalOffset, normalOffset);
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
        SetInt(program.PointCount, count);
        if (count == 0) return;
        fixed (Vector4* positions = pointPositions) Raylib.SetShaderValueV(program.Shader, program.PointPositionRange, positions, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* colours = pointColours) Raylib.SetShaderValueV(program.Shader, program.PointColour, colours, ShaderUniformDataType.Vec3, count);
    }

    public void Unload()
    {
        // The materials' maps hold only shared textures; unloading the shaders and map arrays is enough.
        foreach (var compiled in programs)
        {
            if (compiled is not null) Raylib.UnloadShader(compiled.Shader);
        }
        Raylib.UnloadShader(DepthShader);
        Raylib.MemFree(Material.Maps);
        Raylib.MemFree(DepthMaterial.Maps);
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    private void SetVector3(int location, Vector3 value) => Raylib.SetShaderValue(program.Shader, location, &value, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(program.Shader, location, &value, ShaderUniformDataType.Float);

    private void SetInt(int location, int value) => Raylib.SetShaderValue(program.Shader, location, &value, ShaderUniformDataType.Int);
}
