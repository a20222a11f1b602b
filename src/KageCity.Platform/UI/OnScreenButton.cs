using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// A touch control that holds a virtual button (named after an <see cref="InputName"/> member, or any
/// name the game reads) from pointer down to pointer up. With an axis named it pushes that axis by its
/// value instead (the car's left and right steering buttons push "Horizontal" by -1 and 1). It draws the
/// default key beside itself. It only keeps whether it is held: the on-screen controls' input source
/// reads that each frame.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string Button = nameof(InputName.A);
    public bool ShowKeyHint = true;

    /// <summary>An axis to push while held, in place of the button; none when empty.</summary>
    public string Axis = "";
    public float AxisValue = 1f;

    internal bool IsHeld;

    // What the press holds, fixed when it went down, so that editing the fields meanwhile lets the same thing go.
    internal string? HeldButton { get; private set; }
    internal string? HeldAxis { get; private set; }
    internal float HeldValue { get; private set; }

    private string? hintButton;
    private string? hintAxis;
    private float hintValue;
    private string hint = "";

    /// <summary>The key label drawn beside the control, or empty when the button has no default key.</summary>
    public string KeyHint
    {
        get
        {
            // Read every frame by the drawing: worked out again only when the fields change.
            if (hintButton != Button || hintAxis != Axis || hintValue != AxisValue)
            {
                hintButton = Button;
                hintAxis = Axis;
                hintValue = AxisValue;
                hint = Axis.Length > 0 ? AxisKeyLabel() : InputBindings.TryKeyFor(Button, out var key) ? InputBindings.KeyLabel(key) : "";
            }
            return hint;
        }
    }

    private string AxisKeyLabel()
    {
        foreach (var row in InputBindings.Axes)
        {
            if (row.Axis == Axis && AxisValue != 0f) return InputBindings.KeyLabel(AxisValue > 0f ? row.Positive : row.Negative);
        }
        return "";
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (IsHeld) return;
        IsHeld = true;
        HeldAxis = Axis.Length > 0 ? Axis : null;
        HeldValue = AxisValue;
        HeldButton = HeldAxis is null ? Button : null;
    }

    public void OnPointerUp(PointerEventData data) => IsHeld = false;

    protected internal override void OnEnabled() => Engine?.GetSystem<UiSystem>().OnScreenControls.Add(this);

    protected internal override void OnDisabled()
    {
        IsHeld = false;
        Engine?.FindSystem<UiSystem>()?.OnScreenControls.Remove(this);
    }
}
