namespace KageCity.Platform.Input;

/// <summary>
/// The one table of default controls: which keyboard key and gamepad button hold each virtual button,
/// which keys drive the two movement axes, and which actions of the character controller use each
/// button by default. The Controls section of README.md is this table written out for players.
/// </summary>
public static class InputBindings
{
    public readonly record struct ButtonRow(InputName Button, Key Key, GamepadButton Pad);

    public readonly record struct AxisRow(string Axis, Key Negative, Key Positive, Key AltNegative, Key AltPositive);

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Degrees the view turns this frame: the mouse's movement, the gamepad's right stick or a script's look.</summary>
    public const string LookHorizontal = "LookHorizontal";
    public const string LookVertical = "LookVertical";

    /// <summary>One row per <see cref="InputName"/>, in member order.</summary>
    public static readonly ButtonRow[] Buttons =
    {
        new(InputName.A, Key.E, GamepadButton.FaceSouth),
        new(InputName.B, Key.F, GamepadButton.FaceEast),
        new(InputName.X, Key.Space, GamepadButton.FaceWest),
        new(InputName.Y, Key.C, GamepadButton.FaceNorth),
        new(InputName.RB, Key.J, GamepadButton.RightBumper),
        new(InputName.LB, Key.L, GamepadButton.LeftBumper),
        new(InputName.RT, Key.I, GamepadButton.RightTrigger),
        new(InputName.LT, Key.O, GamepadButton.LeftTrigger),
        new(InputName.LeftStickClick, Key.LeftShift, GamepadButton.LeftStick),
        new(InputName.RightStickClick, Key.Tab, GamepadButton.RightStick),
        new(InputName.Start, Key.Enter, GamepadButton.Menu),
        new(InputName.Back, Key.Backspace, GamepadButton.Select),
    };

    /// <summary>WASD and the arrow keys; the gamepad's left stick and the on-screen stick drive the same axes.</summary>
    public static readonly AxisRow[] Axes =
    {
        new(Horizontal, Key.A, Key.D, Key.Left, Key.Right),
        new(Vertical, Key.S, Key.W, Key.Down, Key.Up),
    };

    /// <summary>The device's back key: opens the exit dialog.</summary>
    public const Key BackKey = Key.Escape;

    /// <summary>The developer screenshot key the game reads itself; no virtual button may take it.</summary>
    public const Key ScreenshotKey = Key.K;

    /// <summary>An input name written out exactly ("RB"); numbers and other spellings are not names.</summary>
    public static bool TryParseButton(string name, out InputName button)
    {
        foreach (var row in Buttons)
        {
            if (row.Button.ToString() != name) continue;
            button = row.Button;
            return true;
        }
        button = default;
        return false;
    }

    public static Key KeyFor(InputName button) => Buttons[(int)button].Key;

    public static GamepadButton PadFor(InputName button) => Buttons[(int)button].Pad;

    /// <summary>The short label drawn beside an on-screen button.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.LeftShift => "Shift",
        Key.Backspace => "Bksp",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    // ---- the player's own controls ----

    /// <summary>A named virtual button beyond the controller's inputs (the player's fighting controls, the menus' focus controls).</summary>
    public readonly record struct GameButtonRow(string Name, Key Key, GamepadButton Pad);

    public const string Swing = "Swing";
    public const string Throw = "Throw";
    public const string Counter = "Counter";
    public const string SpecialAttack = "SpecialAttack";
    public const string SwitchWeapon = "SwitchWeapon";
    public const string Gun = "Gun";
    public const string Fire = "Fire";
    public const string Pause = "TogglePause";

    /// <summary>
    /// The player's fighting controls. A key or pad button may share with the attack (<c>RB</c>) where the
    /// two controls are never on screen together: the one attack key swings a held weapon and fires a held
    /// gun, and the game reads a control's key only while that control is shown.
    /// </summary>
    public static readonly GameButtonRow[] GameButtons =
    {
        new(Swing, Key.J, GamepadButton.RightBumper),
        new(Fire, Key.J, GamepadButton.RightBumper),
        new(Throw, Key.T, GamepadButton.DPadRight),
        new(Counter, Key.R, GamepadButton.DPadUp),
        new(SpecialAttack, Key.Q, GamepadButton.LeftTrigger),
        new(SwitchWeapon, Key.Digit1, GamepadButton.DPadLeft),
        new(Gun, Key.Digit2, GamepadButton.DPadDown),
        new(Pause, Key.P, GamepadButton.Menu),
    };

    // ---- moving through the interface ----

    public const string NavigateUp = "NavigateUp";
    public const string NavigateDown = "NavigateDown";
    public const string NavigateLeft = "NavigateLeft";
    public const string NavigateRight = "NavigateRight";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";

    /// <summary>
    /// The focus controls of menus and dialogs: the arrow keys and the d-pad move the focus (the left stick
    /// flicks it too), Enter and the south face button press the focused button, Backspace and the east face
    /// button press the back or close button of what is on top. They share keys and pad
    /// buttons with play on purpose: the interface takes them only while the player has no on-screen control
    /// to hand, and a press it takes is not seen by the game.
    /// </summary>
    public static readonly GameButtonRow[] NavigationButtons =
    {
        new(NavigateUp, Key.Up, GamepadButton.DPadUp),
        new(NavigateDown, Key.Down, GamepadButton.DPadDown),
        new(NavigateLeft, Key.Left, GamepadButton.DPadLeft),
        new(NavigateRight, Key.Right, GamepadButton.DPadRight),
        new(Submit, Key.Enter, GamepadButton.FaceSouth),
        new(Cancel, Key.Backspace, GamepadButton.FaceEast),
    };

    /// <summary>How far the left stick must be pushed, from under it, to move the focus one step.</summary>
    public const float StickFlick = 0.5f;

    /// <summary>The default key of a virtual button by name: a controller input or one of the game's own controls.</summary>
    public static bool TryKeyFor(string name, out Key key)
    {
        if (TryParseButton(name, out var button))
        {
            key = KeyFor(button);
            return true;
        }
        foreach (var row in GameButtons)
        {
            if (row.Name != name) continue;
            key = row.Key;
            return true;
        }
        key = Key.None;
        return false;
    }

    /// <summary>The actions of a fresh <see cref="ControllerBindings"/> that use the button.</summary>
    public static IEnumerable<string> ActionsOn(InputName button)
    {
        foreach (var (name, binding) in new ControllerBindings().All())
        {
            if (binding.Input == button) yield return name;
        }
    }
}
