using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// A touch control that holds a virtual button (named after an <see cref="InputName"/> member, or any
/// name the game reads) from pointer down to pointer up. With an axis named it pushes that axis by its
/// value instead (the car's left and right steering buttons push "Horizontal" by -1 and 1). It draws the
/// default key beside itself.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string Button = nameof(InputName.A);
    public bool ShowKeyHint = true;

    /// <summary>An axis to push while held, in place of the button; none when empty.</summary>
    public string Axis = "";
    public float AxisValue = 1f;

    internal bool IsHeld;
    private string? heldName;
    private string? heldAxis;
    private float heldValue;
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
        var input = Engine!.GetSystem<InputSystem>();
        if (Axis.Length > 0)
        {
            heldAxis = Axis;
            heldValue = AxisValue;
            input.PushOnScreenAxis(heldAxis, heldValue);
            return;
        }
        heldName = Button;
        input.HoldOnScreen(heldName);
    }

    public void OnPointerUp(PointerEventData data) => LetGo();

    protected internal override void OnDisabled() => LetGo();

    private void LetGo()
    {
        if (!IsHeld) return;
        IsHeld = false;
        var input = Engine?.FindSystem<InputSystem>();
        if (heldAxis is not null)
        {
            input?.PushOnScreenAxis(heldAxis, -heldValue);
            heldAxis = null;
            return;
        }
        input?.ReleaseOnScreen(heldName!);
    }
}
