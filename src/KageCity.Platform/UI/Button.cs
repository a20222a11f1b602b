using KageCity.Platform.Core;
using KageCity.Platform.Input;

namespace KageCity.Platform.UI;

/// <summary>
/// A clickable element. It tints its graphic for its state. A button that is not interactable still
/// stops the pointer, so a click on it does nothing and reaches nothing below.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable = true;
    public Colour NormalColour = Colour.White;
    public Colour HighlightedColour = new(0.96f, 0.96f, 0.96f);
    public Colour PressedColour = new(0.78f, 0.78f, 0.78f);
    public Colour DisabledColour = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic it tints; the image on its own object when not set.</summary>
    public Graphic? TargetGraphic;

    public SceneEvent OnClick = new();

    /// <summary>Its panel's back or close button: the keyboard and gamepad's cancel presses it while a click would reach it.</summary>
    public bool Cancel;

    /// <summary>A virtual button ("TogglePause") whose press clicks this button while it is shown; empty for none.</summary>
    public string Shortcut = "";

    internal bool IsPressed;

    // A button that a shortcut's own click brought up waits for the next press.
    private long shownAtFrame;

    /// <summary>Interactable, and no canvas group above it switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }

    public void OnPointerDown(PointerEventData data) => IsPressed = true;

    public void OnPointerUp(PointerEventData data) => IsPressed = false;

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void OnEnabled() => shownAtFrame = Engine!.Clock.FrameCount;

    protected internal override void OnFrame()
    {
        if (Shortcut.Length == 0 || Engine!.Clock.FrameCount <= shownAtFrame) return;
        if (Engine.GetSystem<InputSystem>().GetButtonDown(Shortcut) && IsInteractable() && IsOnTop()) OnClick.Invoke();
    }

    // As a click at its middle would: a panel open over the button takes the press, not the button under it.
    private bool IsOnTop() => GetComponent<RectTransform>() is { } rect && Engine!.GetSystem<UiSystem>().ReachesAtMiddle(rect);

    protected internal override void OnDisabled() => IsPressed = false;

    internal Colour StateColour(bool hovered)
    {
        if (!IsInteractable()) return DisabledColour;
        if (IsPressed && hovered) return PressedColour;
        return hovered ? HighlightedColour : NormalColour;
    }

    internal Graphic? Target => TargetGraphic ?? GetComponent<Image>();
}
