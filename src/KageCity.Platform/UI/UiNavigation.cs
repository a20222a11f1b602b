using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

/// <summary>
/// A focus that moves over the interface's buttons with the keyboard or a gamepad, and presses the focused
/// one exactly as a click at its middle would. It takes its input only while the player has no on-screen
/// control to hand (a menu, a dialog, a paused or finished level): while one is shown and a click would reach
/// it, those keys and pad buttons belong to play. The focus shows from the first navigation input, only ever
/// on a button a click at its middle would press, and hides again as soon as the pointer is used. Cancel
/// presses the back or close button (<see cref="Button.Cancel"/>) of what is on top.
/// </summary>
internal sealed class UiNavigation(UiSystem ui)
{
    // A step in a direction looks this far to either side for every pixel ahead.
    private const float ConeWidth = 2f;

    // Beside the way it moves, a button counts this many times its distance ahead, so a row is kept to.
    private const float SidewaysWeight = 2f;

    private RectTransform? focused;
    private bool active;

    /// <summary>The focused button while the focus is shown.</summary>
    public Button? Focused => active ? focused?.Button : null;

    internal RectTransform? FocusedElement => active ? focused : null;

    /// <summary>
    /// One frame of navigation, after the pointer has been through the interface. A move is a unit step
    /// (one of the four directions) or zero. True when it took the input for a focused button, which the
    /// game must then not see.
    /// </summary>
    public bool Step(Vector2 move, bool submit, bool cancel, bool pointerUsed)
    {
        if (pointerUsed) Hide();
        var wants = move != Vector2.Zero || submit;
        if (!active && !wants && !cancel) return false;
        if (PlayerHasControls())
        {
            Hide();
            return false;
        }
        if (cancel)
        {
            // Backing out is plain enough to need no focus shown first; with no back button the press stays the game's.
            if (CancelButton() is not { } back) return false;
            active = true;
            Press(back);
            return true;
        }

        if (!active)
        {
            // The first input only shows where the focus is, so nothing is pressed unseen. With no button to
            // show it on yet, the keys stay the game's, and the focus comes up with the next panel's buttons.
            active = true;
            focused = Default();
            return focused is not null;
        }
        if (focused is null || !IsCandidate(focused)) focused = Default();
        if (focused is null || !wants) return false;

        if (move != Vector2.Zero) focused = Nearest(focused, move) ?? focused;
        else Press(focused);
        return true;
    }

    public void Hide()
    {
        active = false;
        focused = null;
    }

    // ---- who has the input ----

    private bool PlayerHasControls()
    {
        var controls = ui.OnScreenControls;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i].GetComponent<RectTransform>() is { } rt && ui.IsShownElement(rt) && ui.ReachesAtMiddle(rt)) return true;
        }
        return false;
    }

    // ---- which buttons can have the focus ----

    /// <summary>Shown, interactable, and the one a click at its middle would press.</summary>
    private bool IsCandidate(RectTransform rt)
    {
        if (rt.Button is not { IsActiveAndEnabled: true } button || !rt.GroupInteractable || !button.IsInteractable()) return false;
        if (!ui.IsShownElement(rt)) return false;
        return ui.PressTargetAt(UiSystem.ClickPoint(rt)) is { } target && target.SceneObject == rt.SceneObject;
    }

    /// <summary>The button nearest the middle of the screen: where a panel puts what it is about.</summary>
    private RectTransform? Default()
    {
        var middle = ui.ScreenSize / 2f;
        RectTransform? best = null;
        var bestDistance = float.MaxValue;
        var elements = ui.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var rt = elements[i];
            if (rt.Button is null || !IsCandidate(rt)) continue;
            var distance = Vector2.Distance(UiSystem.ClickPoint(rt), middle);
            // Ties go to the one drawn first (the first of a row).
            if (distance < bestDistance - 0.5f)
            {
                best = rt;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The back or close button of what is on top: the last drawn that a click would press.</summary>
    private RectTransform? CancelButton()
    {
        var elements = ui.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var rt = elements[i];
            if (rt.Button is { Cancel: true } && IsCandidate(rt)) return rt;
        }
        return null;
    }

    /// <summary>The nearest button whose middle lies that way from the focused one's, keeping to its row or column.</summary>
    private RectTransform? Nearest(RectTransform from, Vector2 direction)
    {
        var origin = UiSystem.ClickPoint(from);
        RectTransform? best = null;
        var bestScore = float.MaxValue;
        var elements = ui.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var rt = elements[i];
            if (rt == from || rt.Button is null || !IsCandidate(rt)) continue;
            var offset = UiSystem.ClickPoint(rt) - origin;
            var ahead = Vector2.Dot(offset, direction);
            var sideways = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (ahead <= 0.5f || sideways > ahead * ConeWidth) continue;
            var score = ahead + sideways * SidewaysWeight;
            if (score < bestScore)
            {
                best = rt;
                bestScore = score;
            }
        }
        return best;
    }

    // ---- pressing ----

    private void Press(RectTransform rt) => ui.ClickAt(UiSystem.ClickPoint(rt));
}
