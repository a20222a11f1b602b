using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>
/// The root of a user interface drawn over the scene. Its children are laid out on a surface of the
/// reference size scaled to the window: the scale is the smaller of width / 1024 and height / 576, so the
/// whole reference area always fits, and a window of another shape adds canvas room on its longer side
/// (anchors to the edges follow the window's edges). Canvases draw in ascending sort order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceWidth = 1024f;
    public float ReferenceHeight = 576f;
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas surface in canvas units at the last layout.</summary>
    public Vector2 Size { get; internal set; }

    internal int RegistrationOrder;

    public static float ScaleFor(Vector2 screen, float referenceWidth, float referenceHeight)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f) return 1f;
        return MathF.Max(1e-4f, MathF.Min(screen.X / referenceWidth, screen.Y / referenceHeight));
    }

    protected internal override void OnEnabled() => Engine!.GetSystem<UiSystem>().Register(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<UiSystem>()?.Unregister(this);
}
