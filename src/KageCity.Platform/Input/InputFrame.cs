using System.Numerics;

namespace KageCity.Platform.Input;

/// <summary>What every source holds at the start of one frame, before the input system derives downs and ups.</summary>
public sealed class InputFrame
{
    internal const int KeyCount = 512;
    internal const int MouseButtonCount = 3;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] MouseButtons = new bool[MouseButtonCount];
    internal readonly Dictionary<string, float> Axes = new();
    internal readonly HashSet<string> Buttons = new();

    internal InputFrame() { }

    /// <summary>Pointer position in screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>How far the view turns this frame, in degrees (x yaw to the right, y pitch up): the sources' turns add up.</summary>
    public Vector2 Look { get; private set; }

    /// <summary>The real time this frame stands for, for sources that turn at a rate (a stick).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Logical screen size in pixels: the window's, or the virtual screen of a run without one.</summary>
    public Vector2 ScreenSize { get; set; }

    public void HoldKey(Key key)
    {
        var code = (int)key;
        if (code > 0 && code < KeyCount) Keys[code] = true;
    }

    public void HoldButton(string name) => Buttons.Add(name);

    public void HoldButton(InputName button) => Buttons.Add(InputSystem.NameOf(button));

    /// <summary>Sources of one axis do not add up: the one pushed furthest wins.</summary>
    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (!Axes.TryGetValue(name, out var current) || MathF.Abs(value) > MathF.Abs(current)) Axes[name] = value;
    }

    /// <summary>Places the pointer; the primary mouse button is the pointer's press.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
        MouseButtons[0] = held;
    }

    public void HoldMouseButton(int button)
    {
        if (button is >= 0 and < MouseButtonCount) MouseButtons[button] = true;
        if (button == 0) PointerHeld = true;
    }

    public void AddWheel(float amount) => Wheel += amount;

    /// <summary>Turns the view by so many degrees this frame; not clamped, since a fast mouse turns far.</summary>
    public void AddLook(Vector2 degrees)
    {
        if (float.IsFinite(degrees.X) && float.IsFinite(degrees.Y)) Look += degrees;
    }

    internal void Clear(Vector2 screenSize, Vector2 lastPointer, float frameSeconds)
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Axes.Clear();
        Buttons.Clear();
        PointerPosition = lastPointer;
        PointerHeld = false;
        Wheel = 0f;
        Look = Vector2.Zero;
        FrameSeconds = frameSeconds;
        ScreenSize = screenSize;
    }
}
