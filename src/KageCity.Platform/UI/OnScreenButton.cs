using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// A touch control that holds a virtual button (named after an <see cref="InputName"/> member, or any
/// name the game reads) from pointer down to pointer up. It draws the button's default key beside itself.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string Button = nameof(InputName.A);
    public bool ShowKeyHint = true;

    internal bool IsHeld;
    private string? heldName;
    private string? hintFor;
    private string hint = "";

    /// <summary>The key label drawn beside the control, or empty when the button has no default key.</summary>
    public string KeyHint
    {
        get
        {
            if (hintFor != Button)
            {
                hintFor = Button;
                hint = InputBindings.TryParseButton(Button, out var name) ? InputBindings.KeyLabel(InputBindings.KeyFor(name)) : "";
            }
            return hint;
        }
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (IsHeld) return;
        IsHeld = true;
        heldName = Button;
        Engine!.GetSystem<InputSystem>().HoldOnScreen(heldName);
    }

    public void OnPointerUp(PointerEventData data) => LetGo();

    protected internal override void OnDisabled() => LetGo();

    private void LetGo()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Engine?.FindSystem<InputSystem>()?.ReleaseOnScreen(heldName!);
    }
}
