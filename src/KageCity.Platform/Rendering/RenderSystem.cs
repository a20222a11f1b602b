using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering.Gpu;
using Raylib_cs;

namespace KageCity.Platform.Rendering;

/// <summary>
/// Draws the world into the window each frame: first cameras with a target texture (the minimap), then
/// the sun's shadow map, then the view camera and the overlays on the screen, and any requested capture.
/// Added by the desktop host once the window is open; a headless run has none.
/// </summary>
public sealed partial class RenderSystem : EngineSystem
{
    /// <summary>The sun's shadow map on a GPU; a software renderer gets half, a quarter of the texels to draw and filter.</summary>
    public const int GpuShadowMapSize = 2048;
    public const int SoftwareShadowMapSize = 1024;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Colour NoCameraColour = new(0.08f, 0.08f, 0.1f);

    private readonly DrawList drawList = new();
    private readonly DrawList casterList = new();
    private readonly Dictionary<RenderTarget, RenderTexture2D> targets = new();

    // When each target's picture was last put on screen, counted in drawn frames.
    private readonly Dictionary<RenderTarget, long> targetShownAt = new();
    private long framesDrawn;
    private readonly Light[] pointLights = new Light[ShaderSources.MaxPointLights];
    private readonly float[] pointDistances = new float[ShaderSources.MaxPointLights];
    private readonly Mesh[] primitives = new Mesh[Primitives.Count];

    private RenderWorld world = null!;
    private LitShader lit = null!;
    private ShadowMap? shadowMap;
    // The sun's view-projection in the mirrored space, as the shader sees positions.
    private Matrix4x4 sunViewProjection;
    private int sunShadowMode;

    public override int Order => 1000;

    /// <summary>Adds something to draw over the 3D picture (the same list as RenderWorld.AddOverlay, which works without a window too).</summary>
    public void AddOverlay(IOverlay overlay) => world.AddOverlay(overlay);

    public void RemoveOverlay(IOverlay overlay) => world.RemoveOverlay(overlay);

    /// <summary>Render textures held on the GPU: cameras' targets and a screenshot's picture.</summary>
    internal int RenderTextureCount => targets.Count + (captureTarget.Id != 0 ? 1 : 0);

    /// <summary>Mesh draw calls of the last screen picture (batch chunks plus dynamic renderers), for benchmarks.</summary>
    public int LastDrawCalls { get; private set; }

    protected internal override void OnAdded()
    {
        world = Engine.GetSystem<RenderWorld>();
        world.HasWindow = true;
        // A scene loaded before the window opened has batches that were never uploaded.
        world.Statics.MarkAllDirty();
        lit = new LitShader();
        if (!lit.IsReady) Engine.Log.Error("The lit shader did not compile; the scene is drawn with Raylib's plain shader.");
        for (var i = 0; i < primitives.Length; i++) primitives[i] = GpuMesh.Upload(Primitives.Get((PrimitiveShape)i));
        ShadowMapSize = GraphicsDevice.IsSoftware(GraphicsDevice.Renderer()) ? SoftwareShadowMapSize : GpuShadowMapSize;
        shadowMap = new ShadowMap(ShadowMapSize);
        if (!shadowMap.Ready)
        {
            Engine.Log.Warning("The shadow map framebuffer is not supported here; shadows are off.");
            shadowMap.Unload();
            shadowMap = null;
        }
        ReadWindowSize();
    }

    protected internal override void BeginFrame()
    {
        if (world.TakeResolutionRequest() is { } request) ApplyResolution(request.Width, request.Height);
        ReadWindowSize();
    }

    /// <summary>Texels along a side of the sun's shadow map, chosen for the renderer when the window opens.</summary>
    public int ShadowMapSize { get; private set; } = GpuShadowMapSize;

    /// <summary>How long the last frame's drawing took, the swap to the screen included.</summary>
    public TimeSpan LastDrawTime { get; private set; }

    protected internal override void Render()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        framesDrawn++;
        SyncStaticBatches();

        for (var i = 0; i < world.Cameras.Count; i++)
        {
            var camera = world.Cameras[i];
            if (camera.TargetTexture is { } target && IsTargetWanted(target)) RenderIntoTarget(camera, target);
        }

        var view = world.ViewCamera;
        // Under a panel that hides the whole screen (a fade, a splash) there is no 3D picture to shade.
        if (LastHidingOverlay(world.ScreenWidth, world.ScreenHeight) < 0 || HasCaptures) PrepareShadows(view);
        else sunShadowMode = 0;
        RunCaptures(view);

        Raylib.BeginDrawing();
        DrawFrame(view, world.ScreenWidth, world.ScreenHeight, countCalls: true);
        Raylib.EndDrawing();
        LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    protected internal override void Shutdown()
    {
        foreach (var batch in world.Statics.Batches)
        {
            GpuMesh.Unload(batch.Gpu);
            batch.Gpu = Array.Empty<Mesh>();
        }
        UnloadTargets();
        GpuMesh.Unload(primitives);
        shadowMap?.Unload();
        shadowMap = null;
        UnloadCaptureTarget();
        lit.Unload();
        labelFonts.Dispose();
        world.HasWindow = false;
    }

    // The next scene's cameras make their targets again when they first draw; the menu keeps no minimap.
    protected internal override void OnSceneEnding(Scene scene) => UnloadTargets();

    private void UnloadTargets()
    {
        foreach (var texture in targets.Values) Raylib.UnloadRenderTexture(texture);
        targets.Clear();
        targetShownAt.Clear();
    }

    /// <summary>The whole picture of one camera plus the overlays, into whatever is bound (screen or texture).</summary>
    private void DrawFrame(Camera? view, int width, int height, bool countCalls)
    {
        var hiding = LastHidingOverlay(width, height);
        var drawn = false;
        if (view is null) Raylib.ClearBackground(RenderColours.ToRaylib(NoCameraColour));
        else if (hiding >= 0) SkipCamera(view);
        else
        {
            DrawCamera(view, width, height, sunShadowMode);
            drawn = true;
        }
        if (countCalls) LastDrawCalls = drawn ? drawList.MeshDrawCalls : 0;
        DrawOverlays(width, height, Math.Max(0, hiding));
    }

    /// <summary>A camera whose picture an overlay hides still hears its before- and after-render calls.</summary>
    private void SkipCamera(Camera camera)
    {
        NotifyCamera(camera, before: true);
        Raylib.ClearBackground(RenderColours.ToRaylib(camera.Background));
        NotifyCamera(camera, before: false);
    }

    /// <summary>The last overlay that hides the whole frame at this size, or -1.</summary>
    private int LastHidingOverlay(int width, int height)
    {
        var overlays = world.Overlays;
        for (var i = overlays.Count - 1; i >= 0; i--)
        {
            try
            {
                if (overlays[i].HidesFrame(width, height)) return i;
            }
            catch (Exception e)
            {
                Engine.Log.Exception($"overlay {overlays[i].GetType().Name}", e);
            }
        }
        return -1;
    }

    private void DrawOverlays(int width, int height, int first)
    {
        var overlays = world.Overlays;
        for (var i = first; i < overlays.Count; i++)
        {
            try { overlays[i].DrawOverlay(width, height); }
            catch (Exception e) { Engine.Log.Exception($"overlay {overlays[i].GetType().Name}", e); }
        }
    }

    /// <summary>
    /// A camera draws into its texture only while the picture is on screen: the minimap under a briefing
    /// or a cut-scene would draw the city a second time for nobody. Once it shows again, its first frame
    /// shows the picture of when it was last drawn.
    /// </summary>
    private bool IsTargetWanted(RenderTarget target) =>
        !targets.ContainsKey(target) || (targetShownAt.TryGetValue(target, out var shownAt) && shownAt >= framesDrawn - 2);

    private void RenderIntoTarget(Camera camera, RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var texture) || texture.Texture.Width != target.Width || texture.Texture.Height != target.Height)
        {
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            targets[target] = texture;
        }
        Raylib.BeginTextureMode(texture);
        // Cameras drawing into textures (the minimap) go without shadows: they look down from afar.
        DrawCamera(camera, target.Width, target.Height, shadowMode: 0);
        Raylib.EndTextureMode();
    }

    /// <summary>One camera's view, between its OnBeforeRender and OnAfterRender.</summary>
    private void DrawCamera(Camera camera, int width, int height, int shadowMode)
    {
        NotifyCamera(camera, before: true);
        Raylib.ClearBackground(RenderColours.ToRaylib(camera.Background));

        var aspect = height > 0 ? (float)width / height : 1f;
        var view = camera.ViewMatrix();
        var projection = camera.ProjectionMatrix(aspect);
        var eye = camera.Transform.Position;
        var worldToClip = CameraMath.WorldToClip(view, projection);
        world.Collect(worldToClip, camera.CullingMask, eye, drawList);

        var lights = NearestPointLights(eye, worldToClip);
        lit.Use(shadowMap is null ? 0 : shadowMode, LitShader.FogModeOf(world.Atmosphere), lights.Length > 0);
        lit.SetEnvironment(world.Atmosphere, eye);
        lit.SetSun(world.Sun);
        var distance = world.Atmosphere.ShadowDistance;
        lit.SetShadows(sunViewProjection, ShadowMapSize, distance * 0.8f, distance, NormalOffset(distance));
        lit.SetPointLights(lights);

        Begin3D(view, projection);
        DrawMeshes(drawList.Batches, drawList.Meshes, lit.Material, withColour: true, CullBack);
        DrawMarkersAndLines(drawList, camera);
        DrawMeshes(drawList.TransparentBatches, drawList.TransparentMeshes, lit.Material, withColour: true, CullBack);
        DrawLabels(drawList, camera);
        End3D();

        NotifyCamera(camera, before: false);
    }

    /// <summary>Batches then dynamic renderers; cullFace is the face left out normally (1 back, 0 front).</summary>
    private void DrawMeshes(List<StaticBatch> batches, List<MeshRenderer> meshes, Material material, bool withColour, int cullFace)
    {
        if (withColour) lit.SetColour(Colour.White);
        var identity = Mirror.ToRaylib(Matrix4x4.Identity);
        for (var i = 0; i < batches.Count; i++)
        {
            var gpu = batches[i].Gpu;
            for (var j = 0; j < gpu.Length; j++) Raylib.DrawMesh(gpu[j], material, identity);
        }
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var model = Mirror.Matrix(m.WorldMatrix);
            if (withColour) lit.SetColour(m.Colour);
            // A mirroring scale turns the shape inside out; leave out the other face for it.
            var inverted = model.GetDeterminant() < 0f;
            if (inverted) Rlgl.SetCullFace(1 - cullFace);
            Raylib.DrawMesh(primitives[(int)m.Shape], material, Mirror.ToRaylib(model));
            if (inverted) Rlgl.SetCullFace(cullFace);
        }
    }

    private void PrepareShadows(Camera? view)
    {
        sunShadowMode = 0;
        var sun = world.Sun;
        if (view is null || sun is null || shadowMap is null || sun.Shadows == ShadowMode.None || sun.Intensity <= 0f) return;
        var distance = world.Atmosphere.ShadowDistance;
        var aspect = world.ScreenHeight > 0 ? (float)world.ScreenWidth / world.ScreenHeight : 1f;
        var (lightView, lightProjection) = ShadowFit.Fit(view, aspect, distance, sun.Transform.Forward, ShadowMapSize);
        sunViewProjection = lightView * lightProjection;
        world.CollectCasters(CameraMath.WorldToClip(lightView, lightProjection), view.CullingMask, casterList);

        Raylib.BeginTextureMode(shadowMap.Target);
        Raylib.ClearBackground(Color.White);
        Begin3D(lightView, lightProjection);
        // Drawing back faces into the map keeps lit faces clear of their own shadow.
        Rlgl.SetCullFace(CullFront);
        DrawMeshes(casterList.Batches, casterList.Meshes, lit.DepthMaterial, withColour: false, CullFront);
        Rlgl.SetCullFace(CullBack);
        End3D();
        Raylib.EndTextureMode();

        lit.SetShadowMap(shadowMap.DepthTexture);
        sunShadowMode = sun.Shadows == ShadowMode.Hard ? 1 : 2;
    }

    /// <summary>A texel of the map in world units, roughly: how far lookups step off a surface.</summary>
    private float NormalOffset(float shadowDistance) => shadowDistance * 2.5f / ShadowMapSize;

    private ReadOnlySpan<Light> NearestPointLights(Vector3 eye, Matrix4x4 worldToClip)
    {
        var frustum = new Frustum(worldToClip);
        var count = 0;
        for (var i = 0; i < world.Lights.Count; i++)
        {
            var light = world.Lights[i];
            if (light.Kind != LightKind.Point || light.Intensity <= 0f) continue;
            var position = light.Transform.Position;
            if (!frustum.Intersects(position, light.Range)) continue;
            var d = Vector3.DistanceSquared(position, eye);
            // Keep the nearest few, sorted by distance, by insertion.
            var at = count < pointLights.Length ? count++ : pointLights.Length;
            while (at > 0 && pointDistances[at - 1] > d)
            {
                if (at < pointLights.Length)
                {
                    pointLights[at] = pointLights[at - 1];
                    pointDistances[at] = pointDistances[at - 1];
                }
                at--;
            }
            if (at < pointLights.Length)
            {
                pointLights[at] = light;
                pointDistances[at] = d;
            }
        }
        return pointLights.AsSpan(0, count);
    }

    private void SyncStaticBatches()
    {
        var dirty = world.Statics.Dirty;
        if (dirty.Count == 0) return;
        for (var i = 0; i < dirty.Count; i++)
        {
            var batch = dirty[i];
            GpuMesh.Unload(batch.Gpu);
            batch.Gpu = Array.Empty<Mesh>();
            if (batch.Members.Count == 0) continue;
            var chunks = batch.Build();
            var meshes = new Mesh[chunks.Count];
            for (var c = 0; c < chunks.Count; c++) meshes[c] = GpuMesh.Upload(chunks[c]);
            batch.Gpu = meshes;
        }
        world.Statics.ClearDirty();
    }

    private void NotifyCamera(Camera camera, bool before)
    {
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (before) b.OnBeforeRender();
                else b.OnAfterRender();
            }
            catch (Exception e)
            {
                Engine.Report(b, before ? "BeforeRender" : "AfterRender", e);
            }
        }
    }

    /// <summary>What BeginMode3D does, with our own matrices.</summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mirror.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mirror.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // ---- window size ----

    private void ReadWindowSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            world.ScreenWidth = w;
            world.ScreenHeight = h;
        }
    }

    // The size the window had when the game last chose it; a different size now means the player chose one.
    private (int Width, int Height)? chosenSize;

    private void ApplyResolution(int width, int height)
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMaximized()) return;
        var current = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        chosenSize ??= current;
        // A window the player has resized keeps the player's size.
        if (current != chosenSize.Value) return;
        chosenSize = (width, height);
        if (current == (width, height)) return;
        Raylib.SetWindowSize(width, height);
    }

    // ---- render targets for overlays ----

    /// <summary>The target's texture, or an empty one (id 0) before a camera has drawn into it.</summary>
    internal Texture2D TextureOf(RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var texture)) return default;
        targetShownAt[target] = framesDrawn;
        return texture.Texture;
    }

    internal void DrawTarget(RenderTarget target, float x, float y, float width, float height, Colour tint)
    {
        if (!targets.TryGetValue(target, out var texture)) return;
        targetShownAt[target] = framesDrawn;
        // Render textures come out upside down; a negative source height turns them back.
        var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
        Raylib.DrawTexturePro(texture.Texture, source, new Rectangle(x, y, width, height), Vector2.Zero, 0f, RenderColours.ToRaylib(tint));
    }
}
