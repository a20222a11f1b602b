using System.Numerics;
using Raylib_cs;

namespace KageCity.Platform.Input;

/// <summary>The window's keyboard, mouse and first gamepad.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private const float StickDeadZone = 0.2f;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public void Read(InputFrame frame)
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frame.ScreenSize = size;

        foreach (var key in AllKeys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) frame.HoldKey(key);
        }

        // The window counts from the top-left corner; the game's screen points count from the bottom-left.
        var mouse = Raylib.GetMousePosition();
        frame.SetPointer(new Vector2(mouse.X, size.Y - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) frame.HoldMouseButton(1);
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) frame.HoldMouseButton(2);
        frame.AddWheel(Raylib.GetMouseWheelMove());

        if (!Raylib.IsGamepadAvailable(0)) return;
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var length = stick.Length();
        if (length > StickDeadZone)
        {
            stick *= Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone)) / length;
            frame.SetAxis(InputBindings.Horizontal, stick.X);
            frame.SetAxis(InputBindings.Vertical, stick.Y);
        }
        foreach (var row in InputBindings.Buttons)
        {
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)row.Pad)) frame.HoldButton(row.Button);
        }
        foreach (var row in InputBindings.GameButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)row.Pad)) frame.HoldButton(row.Name);
        }
    }
}
