using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// A touch joystick: pressed and dragged, it moves its handle up to its range from its centre and sets
/// its two axes to the handle's offset over the range; let go, the handle and the axes return to 0.
/// The on-screen controls' input source reads <see cref="Value"/> each frame.
/// </summary>
public sealed class OnScreenStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string HorizontalAxis = InputBindings.Horizontal;
    public string VerticalAxis = InputBindings.Vertical;

    /// <summary>How far the handle travels, in canvas units.</summary>
    public float MovementRange = 60f;

    /// <summary>The knob that follows the pointer; the child named "Handle" when not set.</summary>
    public RectTransform? Handle;

    private Vector2 handleRest;
    private bool restKnown;

    public Vector2 Value { get; private set; }

    protected internal override void OnStart()
    {
        Handle ??= SceneObject.FindChild("Handle") is { } child ? RectTransform.Of(child) : null;
    }

    public void OnPointerDown(PointerEventData data) => Follow(data.Position);

    public void OnDrag(PointerEventData data) => Follow(data.Position);

    public void OnPointerUp(PointerEventData data) => Apply(Vector2.Zero);

    protected internal override void OnEnabled() => Engine?.GetSystem<UiSystem>().OnScreenControls.Add(this);

    protected internal override void OnDisabled()
    {
        Apply(Vector2.Zero);
        Engine?.FindSystem<UiSystem>()?.OnScreenControls.Remove(this);
    }

    private void Follow(Vector2 screenPoint)
    {
        var rect = RectTransform.Of(SceneObject);
        if (!rect.ScreenPointToLocal(screenPoint, out var local)) return;
        var offset = local - rect.LocalRect.Center;
        var range = MathF.Max(1e-3f, MovementRange);
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        Apply(offset / range);
    }

    private void Apply(Vector2 value)
    {
        Value = value;
        if (Handle is not null)
        {
            if (!restKnown)
            {
                handleRest = Handle.AnchoredPosition;
                restKnown = true;
            }
            Handle.AnchoredPosition = handleRest + value * MovementRange;
        }
    }
}
