using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>
/// Where a user-interface element sits in its parent's rectangle, in canvas units with y up. The anchors
/// are fractions of the parent's rectangle; the pivot is a fraction of the element's own. The element's
/// anchored position, rotation about Z (counter-clockwise) and scale are its object's local transform, so
/// tweens and code that move an object move its element. The computed rectangles are those of the last
/// layout, which runs every frame; an element that has not been laid out since it was switched on is laid
/// out when asked where it is.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the distance between the anchors; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    // ---- what the last layout computed ----
    internal UiRect LocalRect;
    internal Matrix3x2 LocalToScreen = Matrix3x2.Identity;
    internal int LayoutPass = -1;
    internal float GroupAlpha = 1f;
    internal bool BlocksRaycasts = true;
    internal bool GroupInteractable = true;
    internal bool IsClipped;
    internal UiRect ClipRect;
    internal Canvas? Canvas;
    internal UiSystem? LaidOutBy;

    // ---- the object's UI parts, found again whenever its components change ----
    private int partsCount = -1;
    internal Image? Image;
    internal Text? Text;
    internal CanvasGroup? Group;
    internal Button? Button;
    internal ScrollRect? ScrollRect;
    internal OnScreenButton? OnScreenButton;

    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Degrees about Z, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get => AngleOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Maths.Euler(0f, 0f, value);
    }

    /// <summary>The element's rectangle in its own space, with the pivot at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLaidOut();
            return LocalRect;
        }
    }

    /// <summary>The smallest screen rectangle (pixels from the bottom-left, y up) holding the element.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        EnsureLaidOut();
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), LocalToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), LocalToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), LocalToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), LocalToScreen);
    }

    public Vector2 ScreenCenter
    {
        get
        {
            EnsureLaidOut();
            return Vector2.Transform(LocalRect.Center, LocalToScreen);
        }
    }

    // Clicks are handled after the frame's layout, so controls they switch on (the driving controls, whose
    // wheel takes its centre when it starts) have no place yet: lay out again before telling where they are.
    private void EnsureLaidOut()
    {
        var ui = LaidOutBy ?? Engine?.FindSystem<UiSystem>();
        if (ui is not null && LayoutPass != ui.Pass) ui.Layout(ui.ScreenSize);
    }

    /// <summary>A screen point in the element's own space; false when the element has no area on screen.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && LocalRect.Contains(local) && (!IsClipped || ClipRect.Contains(screenPoint));

    /// <summary>Anchors at the parent's corners and no size of its own: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
    }

    internal void RefreshParts()
    {
        var components = SceneObject.Components;
        if (components.Count == partsCount && !Stale()) return;
        partsCount = components.Count;
        Image = null;
        Text = null;
        Group = null;
        Button = null;
        ScrollRect = null;
        OnScreenButton = null;
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Image image: Image ??= image; break;
                case Text text: Text ??= text; break;
                case CanvasGroup group: Group ??= group; break;
                case Button button: Button ??= button; break;
                case ScrollRect scroll: ScrollRect ??= scroll; break;
                case OnScreenButton onScreen: OnScreenButton ??= onScreen; break;
            }
        }
    }

    private bool Stale() =>
        Image is { IsDestroyed: true } || Text is { IsDestroyed: true } || Group is { IsDestroyed: true } ||
        Button is { IsDestroyed: true } || ScrollRect is { IsDestroyed: true } || OnScreenButton is { IsDestroyed: true };

    internal static float AngleOf(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X) * Maths.Rad2Deg;
    }

    /// <summary>The element's rectangle for an object of the interface, added (filling its parent) when it has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        var existing = obj.GetComponent<RectTransform>();
        if (existing is not null) return existing;
        var added = obj.AddComponent<RectTransform>();
        added.Stretch();
        return added;
    }
}
