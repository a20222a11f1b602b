using System.Numerics;
using Raylib_cs;

namespace KageCity.Platform.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad; the desktop host attaches it when it opens the window.
/// The left mouse button is the finger that presses on-screen controls and menus, so the mouse turns the
/// view only while the right button is held: the cursor is caught for the turn and comes back where it was.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private const float StickDeadZone = 0.2f;

    /// <summary>Degrees the view turns per pixel of mouse movement.</summary>
    private const float MouseDegreesPerPixel = 0.2f;

    /// <summary>Turn rates of the right stick pushed all the way, in degrees per second.</summary>
    private const float StickYawRate = 180f;
    private const float StickPitchRate = 120f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private bool turning;
    private bool returning;
    private Vector2 turnFrom;

    public void Read(InputFrame frame)
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frame.ScreenSize = size;

        foreach (var key in AllKeys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) frame.HoldKey(key);
        }

        ReadMouse(frame, size);
        ReadGamepad(frame);
    }

    private void ReadMouse(InputFrame frame, Vector2 size)
    {
        if (returning)
        {
            // Freeing the cursor puts it in the middle of the window; a frame later, once that move has been seen, it goes back.
            returning = false;
            Raylib.SetMousePosition((int)turnFrom.X, (int)turnFrom.Y);
        }
        var mouse = Raylib.GetMousePosition();
        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right && !turning)
        {
            turning = true;
            turnFrom = mouse;
            Raylib.DisableCursor();
        }
        else if (!right && turning)
        {
            turning = false;
            returning = true;
            Raylib.EnableCursor();
        }
        else if (turning)
        {
            // The window counts y downward; moving the mouse away from you looks up.
            var moved = Raylib.GetMouseDelta();
            frame.AddLook(new Vector2(moved.X, -moved.Y) * MouseDegreesPerPixel);
        }

        // While the cursor is caught the pointer stays where the turn began, so the interface sees no wandering.
        var at = turning || returning ? turnFrom : mouse;
        // The window counts from the top-left corner; the game's screen points count from the bottom-left.
        frame.SetPointer(new Vector2(at.X, size.Y - at.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        if (right) frame.HoldMouseButton(1);
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) frame.HoldMouseButton(2);
        frame.AddWheel(Raylib.GetMouseWheelMove());
    }

    private static void ReadGamepad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        var move = OutsideDeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (move != Vector2.Zero)
        {
            frame.SetAxis(InputBindings.Horizontal, move.X);
            frame.SetAxis(InputBindings.Vertical, move.Y);
        }
        var look = OutsideDeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        frame.AddLook(new Vector2(look.X * StickYawRate, look.Y * StickPitchRate) * frame.FrameSeconds);
        foreach (var row in InputBindings.Buttons)
        {
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)row.Pad)) frame.HoldButton(row.Button);
        }
        foreach (var row in InputBindings.GameButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)row.Pad)) frame.HoldButton(row.Name);
        }
        foreach (var row in InputBindings.NavigationButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)row.Pad)) frame.HoldButton(row.Name);
        }
    }

    /// <summary>A stick's push with its dead zone taken out: 0 inside it, rising to 1 at the rim.</summary>
    private static Vector2 OutsideDeadZone(float x, float y)
    {
        var stick = new Vector2(x, y);
        var length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        return stick * (Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone)) / length);
    }
}
