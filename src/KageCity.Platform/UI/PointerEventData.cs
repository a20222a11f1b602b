using System.Numerics;

namespace KageCity.Platform.UI;

/// <summary>A pointer event for an element: screen points in pixels from the bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }

    /// <summary>The element the pointer went down on.</summary>
    public RectTransform? PressTarget { get; internal set; }
}
