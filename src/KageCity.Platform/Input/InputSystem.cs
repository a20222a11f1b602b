using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;

namespace KageCity.Platform.Input;

/// <summary>
/// Reads the devices at the start of every frame and keeps what game code asks through <see cref="Input"/>:
/// keys, virtual buttons and axes with their downs and ups, the primary pointer, swipes and taps.
/// The pointer goes to the user interface first; a press that no UI element takes is a tap into the scene.
/// Devices and scripts are sources the host or a test attaches; the on-screen controls are a source too,
/// read after the interface has had the pointer.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public static readonly Vector2 DefaultScreenSize = new(1024f, 576f);

    private static readonly string[] InputNames = Enum.GetNames<InputName>();

    private readonly List<IInputSource> sources = new();
    private readonly InputFrame frame = new();
    private readonly bool[] keysNow = new bool[InputFrame.KeyCount];
    private readonly bool[] keysBefore = new bool[InputFrame.KeyCount];
    private readonly bool[] mouseNow = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] mouseBefore = new bool[InputFrame.MouseButtonCount];
    private readonly Dictionary<string, int> buttonIds = new();
    private bool[] buttonsNow = new bool[16];
    private bool[] buttonsBefore = new bool[16];

    // Presses the interface's focus took: they read as not held until they are let go.
    private readonly bool[] swallowedKeys = new bool[InputFrame.KeyCount];
    private bool[] swallowedButtons = new bool[16];

    // Per navigation row: held last frame (read before a cover clears the buttons), and the virtual buttons sharing its key or pad button.
    private readonly bool[] navigationBefore = new bool[InputBindings.NavigationButtons.Length];
    private readonly int[][] navigationShares;
    private Vector2 stickBefore;
    private UiSystem ui = null!;

    public InputSystem()
    {
        foreach (var name in InputNames) ButtonId(name);
        foreach (var row in InputBindings.GameButtons) ButtonId(row.Name);
        foreach (var row in InputBindings.NavigationButtons) ButtonId(row.Name);
        navigationShares = InputBindings.NavigationButtons.Select(SharingButtons).ToArray();
        sources.Add(Scripted);
    }

    private int[] SharingButtons(InputBindings.GameButtonRow nav)
    {
        var ids = new List<int> { ButtonId(nav.Name) };
        foreach (var row in InputBindings.Buttons)
        {
            if (row.Key == nav.Key || row.Pad == nav.Pad) ids.Add((int)row.Button);
        }
        foreach (var row in InputBindings.GameButtons)
        {
            if (row.Key == nav.Key || row.Pad == nav.Pad) ids.Add(ButtonId(row.Name));
        }
        return ids.ToArray();
    }

    public override int Order => -1000;

    /// <summary>Tests and automation scripts drive the game through this source.</summary>
    public ScriptedInputSource Scripted { get; } = new();

    /// <summary>The screen size of a run without a window (and of tests).</summary>
    public Vector2 VirtualScreenSize { get; set; } = DefaultScreenSize;

    /// <summary>The screen this frame, in logical pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = DefaultScreenSize;

    public PointerState Pointer { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>The press of the pointer this frame was taken by a user-interface element.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The swipe of the held pointer from where it went down, this frame.</summary>
    public SwipeDirection? Swipe { get; private set; }

    /// <summary>The object of the collider that the last tap reached.</summary>
    public SceneObject? LastTapped { get; private set; }

    /// <summary>Finds the collider a tap's ray meets first; tests may replace it.</summary>
    internal Func<Vector3, Vector3, float, Collider?> PickCollider { get; set; } =
        (origin, direction, max) => Physics.Physics.Raycast(origin, direction, out var hit, max, Layers.DefaultRaycastMask) ? hit.Collider : null;

    /// <summary>The camera taps are cast from; the enabled camera with the highest depth unless replaced.</summary>
    internal Func<Engine, Camera?> CurrentCamera { get; set; } = CameraRays.Current;

    /// <summary>Adds a device's source (the desktop host adds the window's); the scripted source stays last.</summary>
    public void AddSource(IInputSource source)
    {
        if (!sources.Contains(source)) sources.Insert(sources.Count - 1, source);
    }

    public void RemoveSource(IInputSource source)
    {
        if (source != Scripted) sources.Remove(source);
    }

    internal static string NameOf(InputName button) => InputNames[(int)button];

    protected internal override void OnAdded() => ui = Engine.GetSystem<UiSystem>();

    /// <summary>
    /// Set while something covers the whole game (a full-screen advert): the pointer still reaches the
    /// interface on top, but keys, buttons, axes and swipes read as idle for the game underneath.
    /// </summary>
    public bool Covered { get; set; }

    protected internal override void BeginFrame()
    {
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        Array.Copy(mouseNow, mouseBefore, mouseNow.Length);
        Array.Copy(buttonsNow, buttonsBefore, buttonsNow.Length);

        var before = Pointer;
        frame.Clear(VirtualScreenSize, before.Position, Engine.Clock.UnscaledDeltaTime);
        foreach (var source in sources) source.Read(frame);
        ScreenSize = frame.ScreenSize;

        Array.Copy(frame.Keys, keysNow, keysNow.Length);
        KeepSwallowed(keysNow, swallowedKeys);
        Array.Copy(frame.MouseButtons, mouseNow, mouseNow.Length);
        Wheel = frame.Wheel;

        var held = frame.PointerHeld;
        var wentDown = held && !before.Held;
        Pointer = new PointerState(
            frame.PointerPosition,
            frame.PointerPosition - before.Position,
            held,
            wentDown,
            !held && before.Held,
            wentDown ? frame.PointerPosition : before.PressPosition);

        // The interface goes first: it may take the press. Then its on-screen controls are read, so they count this frame.
        PointerOverUi = ui.ProcessPointer(Pointer, Wheel, ScreenSize);
        ui.OnScreenControls.Read(frame);

        Array.Clear(buttonsNow);
        foreach (var name in frame.Buttons) buttonsNow[ButtonId(name)] = true;
        foreach (var row in InputBindings.Buttons)
        {
            if (keysNow[(int)row.Key]) buttonsNow[(int)row.Button] = true;
        }
        foreach (var row in InputBindings.GameButtons)
        {
            if (keysNow[(int)row.Key]) buttonsNow[buttonIds[row.Name]] = true;
        }
        foreach (var row in InputBindings.NavigationButtons)
        {
            if (keysNow[(int)row.Key]) buttonsNow[buttonIds[row.Name]] = true;
        }
        KeepSwallowed(buttonsNow, swallowedButtons);
        Navigate();

        Swipe = Pointer.Held && !Pointer.WentDown ? Swipes.Evaluate(Pointer.PressPosition, Pointer.Position) : null;

        if (Covered)
        {
            Array.Clear(keysNow);
            Array.Clear(buttonsNow);
            Swipe = null;
        }

        if (Pointer.WentDown && !PointerOverUi) Tap(Pointer.Position);
    }

    // ---- the interface's focus ----

    private static void KeepSwallowed(bool[] now, bool[] swallowed)
    {
        for (var i = 0; i < now.Length; i++)
        {
            if (!swallowed[i]) continue;
            if (now[i]) now[i] = false;
            else swallowed[i] = false;
        }
    }

    /// <summary>Steps the focus with this frame's navigation presses and stick flick; what it takes, the game does not see.</summary>
    private void Navigate()
    {
        var rows = InputBindings.NavigationButtons;
        var pressed = -1;
        for (var i = 0; i < rows.Length; i++)
        {
            var held = buttonsNow[buttonIds[rows[i].Name]];
            if (held && !navigationBefore[i] && pressed < 0) pressed = i;
            navigationBefore[i] = held;
        }
        var stick = new Vector2(frame.Axes.GetValueOrDefault(InputBindings.Horizontal), frame.Axes.GetValueOrDefault(InputBindings.Vertical));
        var flick = Flick(stick, stickBefore);
        stickBefore = stick;

        var move = pressed >= 0 ? MoveOf(rows[pressed].Name) : flick;
        var submit = pressed >= 0 && rows[pressed].Name == InputBindings.Submit;
        var cancel = pressed >= 0 && rows[pressed].Name == InputBindings.Cancel;
        var pointerUsed = Pointer.WentDown || Pointer.Delta != Vector2.Zero || Wheel != 0f;
        if (!ui.Navigation.Step(move, submit, cancel, pointerUsed) || pressed < 0) return;

        var key = (int)rows[pressed].Key;
        swallowedKeys[key] = true;
        keysNow[key] = false;
        foreach (var id in navigationShares[pressed])
        {
            swallowedButtons[id] = true;
            buttonsNow[id] = false;
        }
    }

    private static Vector2 MoveOf(string name) => name switch
    {
        InputBindings.NavigateUp => Vector2.UnitY,
        InputBindings.NavigateDown => -Vector2.UnitY,
        InputBindings.NavigateLeft => -Vector2.UnitX,
        InputBindings.NavigateRight => Vector2.UnitX,
        _ => Vector2.Zero,
    };

    /// <summary>A step the way the stick was just pushed past the flick, along its stronger axis.</summary>
    private static Vector2 Flick(Vector2 now, Vector2 before)
    {
        var horizontal = MathF.Abs(now.X) >= MathF.Abs(now.Y);
        var along = horizontal ? now.X : now.Y;
        var was = horizontal ? before.X : before.Y;
        if (MathF.Abs(along) < InputBindings.StickFlick || MathF.Abs(was) >= InputBindings.StickFlick) return Vector2.Zero;
        var sign = MathF.Sign(along);
        return horizontal ? new Vector2(sign, 0f) : new Vector2(0f, sign);
    }

    // ---- keys ----

    public bool GetKey(Key key) => KeyIn(keysNow, key);
    public bool GetKeyDown(Key key) => KeyIn(keysNow, key) && !KeyIn(keysBefore, key);
    public bool GetKeyUp(Key key) => !KeyIn(keysNow, key) && KeyIn(keysBefore, key);

    private static bool KeyIn(bool[] keys, Key key) => (int)key is > 0 and < InputFrame.KeyCount && keys[(int)key];

    // ---- mouse buttons ----

    public bool GetMouseButton(int button) => button is >= 0 and < InputFrame.MouseButtonCount && mouseNow[button];
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && !mouseBefore[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < InputFrame.MouseButtonCount && !mouseNow[button] && mouseBefore[button];

    // ---- virtual buttons ----

    public bool GetButton(string name) => buttonIds.TryGetValue(name, out var id) && buttonsNow[id];
    public bool GetButtonDown(string name) => buttonIds.TryGetValue(name, out var id) && buttonsNow[id] && !buttonsBefore[id];
    public bool GetButtonUp(string name) => buttonIds.TryGetValue(name, out var id) && !buttonsNow[id] && buttonsBefore[id];

    public bool GetButton(InputName button) => buttonsNow[(int)button];
    public bool GetButtonDown(InputName button) => buttonsNow[(int)button] && !buttonsBefore[(int)button];
    public bool GetButtonUp(InputName button) => !buttonsNow[(int)button] && buttonsBefore[(int)button];

    /// <summary>An on-screen control holds the button now (the player is on the touch controls).</summary>
    public bool IsHeldOnScreen(InputName button) => ui.OnScreenControls.Holds(NameOf(button));

    private int ButtonId(string name)
    {
        if (buttonIds.TryGetValue(name, out var id)) return id;
        id = buttonIds.Count;
        buttonIds[name] = id;
        if (id >= buttonsNow.Length)
        {
            Array.Resize(ref buttonsNow, buttonsNow.Length * 2);
            Array.Resize(ref buttonsBefore, buttonsBefore.Length * 2);
            Array.Resize(ref swallowedButtons, swallowedButtons.Length * 2);
        }
        return id;
    }

    // ---- axes ----

    /// <summary>
    /// An axis from -1 to 1: keys, the gamepad's left stick, an on-screen stick or a script, whichever is pushed
    /// furthest. The two look axes are degrees this frame instead, the turns of every source added up.
    /// </summary>
    public float GetAxis(string name)
    {
        if (Covered) return 0f;
        if (name == InputBindings.LookHorizontal) return frame.Look.X;
        if (name == InputBindings.LookVertical) return frame.Look.Y;
        var value = 0f;
        foreach (var row in InputBindings.Axes)
        {
            if (row.Axis != name) continue;
            if (keysNow[(int)row.Positive] || keysNow[(int)row.AltPositive]) value += 1f;
            if (keysNow[(int)row.Negative] || keysNow[(int)row.AltNegative]) value -= 1f;
        }
        if (frame.Axes.TryGetValue(name, out var fromSources) && MathF.Abs(fromSources) > MathF.Abs(value)) value = fromSources;
        return value;
    }

    // ---- taps ----

    /// <summary>Casts a ray from the current camera through a screen point; the collider it reaches is tapped.</summary>
    public SceneObject? Tap(Vector2 screenPoint)
    {
        var camera = CurrentCamera(Engine);
        if (camera is null) return null;
        CameraRays.ScreenPointToRay(camera, screenPoint, ScreenSize, out var origin, out var direction);
        var collider = PickCollider(origin, direction, MathF.Max(0f, camera.FarClip - camera.NearClip));
        if (collider is null || collider.IsDestroyed) return null;
        var target = collider.SceneObject;
        LastTapped = target;
        SendTapped(target);
        var body = target.GetComponentInParent<Rigidbody>();
        if (body is not null && body.SceneObject != target) SendTapped(body.SceneObject);
        return target;
    }

    private void SendTapped(SceneObject target)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try { behaviour.OnTapped(); }
            catch (Exception e) { Engine.Report(behaviour, "Tapped", e); }
        }
    }

    protected internal override void OnSceneEnding(Scene scene) => LastTapped = null;
}
