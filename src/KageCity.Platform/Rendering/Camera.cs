using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>
/// A view into the scene. The enabled camera with the highest depth and no target texture draws the
/// screen (of equal depths, the one switched on last); cameras with a target texture draw into it first.
/// </summary>
public sealed class Camera : Behaviour, ISlotted
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;

    /// <summary>Half the height of the view in world units, when orthographic.</summary>
    public float OrthographicSize = 5f;

    public float Depth;
    public Colour Background = new(0.45f, 0.62f, 0.85f);

    /// <summary>Layer names this camera draws. When given, they replace CullingMask as the camera wakes.</summary>
    public List<string> CullingLayers = new();

    /// <summary>Bit per layer that this camera draws.</summary>
    public int CullingMask = Layers.Everything;

    /// <summary>
    /// Layer names this camera leaves out, taken from whatever it draws otherwise as it wakes: the player's
    /// camera names the minimap's layers here rather than listing every layer it does draw.
    /// </summary>
    public List<string> HiddenLayers = new();

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTarget? TargetTexture;

    private int slot = -1;
    internal long EnableSerial;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>The camera that draws the screen now, or null.</summary>
    public static Camera? Current => Engine.HasCurrent ? Engine.Current.GetSystem<RenderWorld>().ViewCamera : null;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Engine.HasCurrent ? Engine.Current.GetSystem<RenderWorld>().MainCamera : null;

    /// <summary>Width over height of what this camera draws into.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = PixelSize;
            return h > 0 ? (float)w / h : 1f;
        }
    }

    /// <summary>Size in pixels of the texture or screen this camera draws into.</summary>
    public (int Width, int Height) PixelSize =>
        TargetTexture is { } target ? (target.Width, target.Height) : (Screen.Width, Screen.Height);

    /// <summary>Sees objects on this layer.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Sets the layers by name; unknown names are reported and left out.</summary>
    public void SetCullingLayers(params string[] names)
    {
        CullingLayers = new List<string>(names);
        ApplyCullingLayers();
    }

    /// <summary>A screen point (pixels from the bottom-left corner, y up, like the game's pointer) to a ray into the world, starting on the near plane.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var (w, h) = PixelSize;
        return ScreenPointToRay(screenPoint, new Vector2(w, h));
    }

    /// <summary>The same for a screen of a given size (the input system's, which may differ from the window's for a frame).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var w = Math.Max(1f, screenSize.X);
        var h = Math.Max(1f, screenSize.Y);
        var x = 2f * screenPoint.X / w - 1f;
        var y = 2f * screenPoint.Y / h - 1f;
        Matrix4x4.Invert(WorldToClip(w / h), out var clipToWorld);
        var near = CameraMath.FromNdc(clipToWorld, x, y, -1f);
        var far = CameraMath.FromNdc(clipToWorld, x, y, 1f);
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>A world point to screen pixels from the bottom-left corner, y up; Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = PixelSize;
        return WorldToScreenPoint(world, new Vector2(w, h));
    }

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var w = Math.Max(1f, screenSize.X);
        var h = Math.Max(1f, screenSize.Y);
        var ndc = CameraMath.ToNdc(WorldToClip(w / h), world);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1f) * 0.5f * w, (ndc.Y + 1f) * 0.5f * h, depth);
    }

    internal Matrix4x4 ViewMatrix() => CameraMath.View(Transform.Position, Transform.Rotation);

    internal Matrix4x4 ProjectionMatrix(float aspect)
    {
        var near = Math.Max(1e-3f, NearClip);
        var far = Math.Max(near + 1e-3f, FarClip);
        return Orthographic
            ? CameraMath.Orthographic(Math.Max(1e-3f, OrthographicSize), aspect, near, far)
            : CameraMath.Perspective(FieldOfView, aspect, near, far);
    }

    internal Matrix4x4 WorldToClip(float aspect) => CameraMath.WorldToClip(ViewMatrix(), ProjectionMatrix(aspect));

    protected internal override void OnWake() => ApplyCullingLayers();

    protected internal override void OnEnabled() => Engine!.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<RenderWorld>()?.Remove(this);

    private void ApplyCullingLayers()
    {
        if (CullingLayers.Count > 0) CullingMask = MaskOf(CullingLayers);
        if (HiddenLayers.Count > 0) CullingMask &= ~MaskOf(HiddenLayers);
    }

    private int MaskOf(List<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
            else (Engine?.Log)?.Warning($"{this}: culling layer '{name}' is not a known layer; the camera leaves it out.");
        }
        return mask;
    }
}
