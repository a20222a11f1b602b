using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>
/// A viewport over a larger content element: dragging or the mouse wheel moves the content, which
/// stays within the viewport's edges and is clipped to it. Buttons in the content still click when
/// the pointer does not travel; a drag of 10 pixels or more scrolls instead.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public bool Horizontal;
    public bool Vertical = true;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity = 40f;

    public bool ClipContent = true;

    public void OnDrag(PointerEventData data) => Move(ToLocal(data.Delta));

    public void OnScroll(PointerEventData data)
    {
        var amount = -data.ScrollDelta * ScrollSensitivity;
        Move(Vertical ? new Vector2(0f, amount) : new Vector2(-amount, 0f));
    }

    /// <summary>Moves the content by a delta in the viewport's own units, kept within the edges.</summary>
    public void Move(Vector2 delta)
    {
        if (Content is null) return;
        var view = RectTransform.Of(SceneObject);
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        if (!ContentBounds(view, out var min, out var max))
        {
            Content.AnchoredPosition += delta;
            return;
        }
        var r = view.LocalRect;
        delta.X = ClampAxis(delta.X, min.X, max.X, r.X, r.XMax, alignToMax: false);
        delta.Y = ClampAxis(delta.Y, min.Y, max.Y, r.Y, r.YMax, alignToMax: true);
        Content.AnchoredPosition += delta;
    }

    /// <summary>Keeps the content's span over the view's; content smaller than the view sits at its start (left or top).</summary>
    private static float ClampAxis(float delta, float min, float max, float viewMin, float viewMax, bool alignToMax)
    {
        if (max - min <= viewMax - viewMin) return alignToMax ? viewMax - max : viewMin - min;
        var newMin = min + delta;
        var newMax = max + delta;
        if (newMin > viewMin) delta -= newMin - viewMin;
        if (newMax < viewMax) delta += viewMax - newMax;
        return delta;
    }

    private bool ContentBounds(RectTransform view, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var content = Content!;
        if (content.LayoutPass < 0 || !Matrix3x2.Invert(view.LocalToScreen, out var toView)) return false;
        var toViewFromContent = content.LocalToScreen * toView;
        var a = Vector2.Transform(content.LocalRect.Min, toViewFromContent);
        var b = Vector2.Transform(content.LocalRect.Max, toViewFromContent);
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
        return true;
    }

    private Vector2 ToLocal(Vector2 screenDelta)
    {
        var view = RectTransform.Of(SceneObject);
        return Matrix3x2.Invert(view.LocalToScreen, out var inverse) ? Vector2.TransformNormal(screenDelta, inverse) : Vector2.Zero;
    }
}
