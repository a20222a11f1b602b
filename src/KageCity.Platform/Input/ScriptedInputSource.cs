using System.Numerics;

namespace KageCity.Platform.Input;

/// <summary>
/// Input from tests and automation scripts, read through the same path as the devices. A press is
/// held for exactly one frame; a hold lasts until released; an axis stays until changed.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<Key> heldKeys = new();
    private readonly List<Key> pressedKeys = new();
    private readonly HashSet<string> heldButtons = new();
    private readonly List<string> pressedButtons = new();
    private readonly Dictionary<string, float> axes = new();
    private Vector2 pointer;
    private bool pointerHeld;
    private bool ownsPointer;
    private float wheel;
    private Vector2 look;

    public void HoldKey(Key key) => heldKeys.Add(key);
    public void ReleaseKey(Key key) => heldKeys.Remove(key);
    public void PressKey(Key key) => pressedKeys.Add(key);

    public void HoldButton(string name) => heldButtons.Add(name);
    public void ReleaseButton(string name) => heldButtons.Remove(name);
    public void PressButton(string name) => pressedButtons.Add(name);

    /// <summary>Holds an axis at a value until it is set again; 0 lets the other sources through.</summary>
    public void SetAxis(string name, float value)
    {
        if (value == 0f) axes.Remove(name);
        else axes[name] = Math.Clamp(value, -1f, 1f);
    }

    public void MovePointer(Vector2 position)
    {
        pointer = position;
        ownsPointer = true;
    }

    public void PressPointer(Vector2 position)
    {
        MovePointer(position);
        pointerHeld = true;
    }

    public void ReleasePointer() => pointerHeld = false;

    public void Scroll(float amount) => wheel += amount;

    /// <summary>Turns the view once, in the coming frame, by so many degrees (yaw to the right, pitch up), as a mouse movement would.</summary>
    public void Look(float yawDegrees, float pitchDegrees) => look += new Vector2(yawDegrees, pitchDegrees);

    public bool PointerHeld => pointerHeld;
    public Vector2 PointerPosition => pointer;

    public void ReleaseAll()
    {
        heldKeys.Clear();
        pressedKeys.Clear();
        heldButtons.Clear();
        pressedButtons.Clear();
        axes.Clear();
        ReleasePointer();
        wheel = 0f;
        look = Vector2.Zero;
    }

    public void Read(InputFrame frame)
    {
        foreach (var key in heldKeys) frame.HoldKey(key);
        foreach (var key in pressedKeys) frame.HoldKey(key);
        pressedKeys.Clear();
        foreach (var name in heldButtons) frame.HoldButton(name);
        foreach (var name in pressedButtons) frame.HoldButton(name);
        pressedButtons.Clear();
        foreach (var (name, value) in axes) frame.SetAxis(name, value);
        if (wheel != 0f)
        {
            frame.AddWheel(wheel);
            wheel = 0f;
        }
        frame.AddLook(look);
        look = Vector2.Zero;

        // The script keeps the pointer while it holds it and for the frame of its release or move; then the mouse has it back.
        if (ownsPointer)
        {
            frame.SetPointer(pointer, pointerHeld);
            if (!pointerHeld) ownsPointer = false;
        }
    }
}
