using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// Everything there is to draw: cameras, lights and renderers register here as they are enabled, with or
/// without a window. It picks the view camera, keeps the static batches, the screen size, the ambient
/// light and fog, and decides what each camera sees. RenderSystem draws what it decides.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    internal readonly SlotList<Camera> Cameras = new();
    internal readonly SlotList<Light> Lights = new();
    internal readonly SlotList<MeshRenderer> Meshes = new();
    internal readonly SlotList<SpriteRenderer> Sprites = new();
    internal readonly SlotList<LineRenderer> Lines = new();
    internal readonly SlotList<TextLabel> Labels = new();
    internal readonly StaticBatcher Statics = new();
    internal readonly Atmosphere Atmosphere = new();

    private readonly List<IOverlay> overlays = new();
    // Sorting through cached delegates: List.Sort with an IComparer wraps it in a new delegate each call.
    private readonly Comparison<StaticBatch> nearestBatchFirst;
    private readonly Comparison<MeshRenderer> farthestFirst;
    private Vector3 sortEye;
    private long enableSerial;
    private (int Width, int Height, bool FullScreen)? pendingResolution;

    public RenderWorld()
    {
        nearestBatchFirst = (a, b) => BoxDistance(a).CompareTo(BoxDistance(b));
        farthestFirst = (a, b) => Vector3.DistanceSquared(b.WorldMatrix.Translation, sortEye).CompareTo(Vector3.DistanceSquared(a.WorldMatrix.Translation, sortEye));
    }

    public int ScreenWidth { get; internal set; } = Screen.DefaultWidth;
    public int ScreenHeight { get; internal set; } = Screen.DefaultHeight;

    /// <summary>Set while a window draws this world; without one, requested resolutions apply at once.</summary>
    internal bool HasWindow { get; set; }

    /// <summary>The enabled camera with the highest depth that draws to the screen; of equal depths, the one enabled last.</summary>
    public Camera? ViewCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.TargetTexture is not null || !c.IsActiveAndEnabled) continue;
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnableSerial > best.EnableSerial)) best = c;
            }
            return best;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" that was switched on first.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera" && (first is null || c.EnableSerial < first.EnableSerial)) first = c;
            }
            return first;
        }
    }

    /// <summary>The brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (var i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (l.Kind == LightKind.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    public IReadOnlyList<IOverlay> Overlays => overlays;

    /// <summary>Adds something to draw over the 3D picture; overlays draw in rising Order, equal orders as added.</summary>
    public void AddOverlay(IOverlay overlay)
    {
        if (overlays.Contains(overlay)) return;
        var at = overlays.Count;
        while (at > 0 && overlays[at - 1].Order > overlay.Order) at--;
        overlays.Insert(at, overlay);
    }

    public void RemoveOverlay(IOverlay overlay) => overlays.Remove(overlay);

    internal void RequestResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Engine.Log.Warning($"Resolution {width}x{height} ignored: both sides must be positive.");
            return;
        }
        if (HasWindow)
        {
            pendingResolution = (width, height, fullScreen);
            return;
        }
        ScreenWidth = width;
        ScreenHeight = height;
    }

    internal (int Width, int Height, bool FullScreen)? TakeResolutionRequest()
    {
        var request = pendingResolution;
        pendingResolution = null;
        return request;
    }

    // ---- registration ----

    internal void Add(Camera camera)
    {
        camera.EnableSerial = ++enableSerial;
        Cameras.Add(camera);
    }

    internal void Remove(Camera camera) => Cameras.Remove(camera);
    internal void Add(Light light) => Lights.Add(light);
    internal void Remove(Light light) => Lights.Remove(light);

    internal void Add(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh when mesh.Static:
                mesh.RegisteredStatic = true;
                Statics.Add(mesh);
                break;
            case MeshRenderer mesh:
                mesh.RegisteredStatic = false;
                Meshes.Add(mesh);
                break;
            case SpriteRenderer sprite: Sprites.Add(sprite); break;
            case LineRenderer line: Lines.Add(line); break;
            case TextLabel label: Labels.Add(label); break;
        }
    }

    internal void Remove(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer { RegisteredStatic: true } mesh: Statics.Remove(mesh); break;
            case MeshRenderer mesh: Meshes.Remove(mesh); break;
            case SpriteRenderer sprite: Sprites.Remove(sprite); break;
            case LineRenderer line: Lines.Remove(line); break;
            case TextLabel label: Labels.Remove(label); break;
        }
    }

    // ---- what a camera sees ----

    /// <summary>Fills the list with what a camera sees when drawing a picture of this aspect.</summary>
    internal void Collect(Camera camera, float aspect, DrawList list) =>
        Collect(camera.WorldToClip(aspect), camera.CullingMask, camera.Transform.Position, list);

    /// <summary>Fills the list with what a view sees: on the layers of the mask and inside the view volume.</summary>
    internal void Collect(Matrix4x4 worldToClip, int cullingMask, Vector3 eye, DrawList list)
    {
        list.Clear();
        list.Eye = eye;
        var frustum = new Frustum(worldToClip);

        var batches = Statics.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Members.Count == 0 || !OnMask(cullingMask, b.Key.Layer)) continue;
            var (min, max) = b.Bounds;
            if (!frustum.Intersects(min, max)) continue;
            (b.Transparent ? list.TransparentBatches : list.Batches).Add(b);
        }

        // Near batches first, so that the depth test spares the shading of what they hide.
        sortEye = eye;
        if (list.Batches.Count > 1) list.Batches.Sort(nearestBatchFirst);

        for (var i = 0; i < Meshes.Count; i++)
        {
            var m = Meshes[i];
            if (!OnMask(cullingMask, m.SceneObject.Layer) || m.Colour.A <= 0f) continue;
            var world = m.WorldMatrix;
            if (!frustum.Intersects(world.Translation, Primitives.BoundingRadius(m.Shape) * MaxScale(world))) continue;
            (m.Colour.A < 0.999f ? list.TransparentMeshes : list.Meshes).Add(m);
        }
        if (list.TransparentMeshes.Count > 1) list.TransparentMeshes.Sort(farthestFirst);

        for (var i = 0; i < Sprites.Count; i++)
        {
            var s = Sprites[i];
            if (!OnMask(cullingMask, s.SceneObject.Layer)) continue;
            var world = s.WorldMatrix;
            if (frustum.Intersects(world.Translation, 0.71f * MathF.Max(s.Size.X, s.Size.Y) * MaxScale(world))) list.Sprites.Add(s);
        }
        for (var i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            if (l.Points.Count >= 2 && OnMask(cullingMask, l.SceneObject.Layer)) list.Lines.Add(l);
        }
        for (var i = 0; i < Labels.Count; i++)
        {
            var t = Labels[i];
            if (t.Text.Length == 0 || !OnMask(cullingMask, t.SceneObject.Layer)) continue;
            if (frustum.Intersects(t.WorldPosition, 0f)) list.Labels.Add(t);
        }
    }

    /// <summary>What casts shadows into a light's view volume, among the layers the view camera draws.</summary>
    internal void CollectCasters(Matrix4x4 worldToClip, int cullingMask, DrawList list)
    {
        list.Clear();
        var frustum = new Frustum(worldToClip);
        var batches = Statics.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Members.Count == 0 || !b.Key.CastShadows || b.Transparent || !OnMask(cullingMask, b.Key.Layer)) continue;
            var (min, max) = b.Bounds;
            if (frustum.Intersects(min, max)) list.Batches.Add(b);
        }
        for (var i = 0; i < Meshes.Count; i++)
        {
            var m = Meshes[i];
            if (!m.CastShadows || m.Colour.A < 0.999f || !OnMask(cullingMask, m.SceneObject.Layer)) continue;
            var world = m.WorldMatrix;
            if (frustum.Intersects(world.Translation, Primitives.BoundingRadius(m.Shape) * MaxScale(world))) list.Meshes.Add(m);
        }
    }

    internal static bool OnMask(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    internal static float MaxScale(Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    // ---- the frame ----

    protected internal override void OnSceneEnding(Scene scene) => Atmosphere.Reset();

    protected internal override void EndFrame()
    {
        // Without a window nobody uploads the batches; forget what changed so empty ones go.
        if (!HasWindow) Statics.ClearDirty();
    }

    private float BoxDistance(StaticBatch batch)
    {
        var (min, max) = batch.Bounds;
        return Vector3.DistanceSquared(Vector3.Clamp(sortEye, min, max), sortEye);
    }
}
