using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Input;

/// <summary>The running engine's input, for game code. Screen points are pixels from the bottom-left corner, y up.</summary>
public static class Input
{
    private static InputSystem System => Engine.Current.GetSystem<InputSystem>();

    public static float GetAxis(string name) => System.GetAxis(name);

    /// <summary>The same as <see cref="GetAxis"/>: keys give -1, 0 or 1 at once, with no smoothing.</summary>
    public static float GetAxisRaw(string name) => System.GetAxis(name);

    public static bool GetButton(string name) => System.GetButton(name);
    public static bool GetButtonDown(string name) => System.GetButtonDown(name);
    public static bool GetButtonUp(string name) => System.GetButtonUp(name);
    public static bool GetButton(InputName button) => System.GetButton(button);
    public static bool GetButtonDown(InputName button) => System.GetButtonDown(button);
    public static bool GetButtonUp(InputName button) => System.GetButtonUp(button);

    /// <summary>An on-screen control holds the button now, rather than a key, a pad or a script.</summary>
    public static bool IsHeldOnScreen(InputName button) => System.IsHeldOnScreen(button);

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    /// <summary>The device's back key went down this frame.</summary>
    public static bool BackKeyDown => System.GetKeyDown(InputBindings.BackKey);

    /// <summary>0 is the primary button (the pointer), 1 the secondary, 2 the middle one.</summary>
    public static bool GetMouseButton(int button) => System.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => System.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => System.GetMouseButtonUp(button);

    public static Vector2 MousePosition => System.Pointer.Position;
    public static float MouseScrollDelta => System.Wheel;

    /// <summary>The primary pointer: the mouse, standing in for the one finger the game reads.</summary>
    public static PointerState Pointer => System.Pointer;

    /// <summary>1 while the pointer is held, else 0.</summary>
    public static int TouchCount => System.Pointer.Held ? 1 : 0;

    public static bool IsPointerOverUi => System.PointerOverUi;

    /// <summary>The swipe of the held pointer from where it went down, or null under 10 pixels.</summary>
    public static SwipeDirection? Swipe => System.Swipe;

    public static Vector2 ScreenSize => System.ScreenSize;
}
