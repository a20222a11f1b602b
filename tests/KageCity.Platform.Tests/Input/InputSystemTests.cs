/*
 * Plays input into a small UI scene and reads it back as keys, virtual buttons, axes and the
 * player's look. Tests queue something on scene.Scripted, let scene.Frames run one frame or more,
 * and only then ask scene.Input, because a press or move takes effect when a frame reads it.
 * On-screen controls are reached through the pointer at scene.Centre plus the offset their box was
 * given, or by calling their pointer handlers directly. Edges such as GetButtonDown last a single
 * frame, so the number of frames run between checks matters.
 */
using System.Numerics;
using KageCity.Platform.Input;
using KageCity.Platform.Tests.UI;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.Input;

public sealed class InputSystemTests
{
    [Fact]
    public void A_key_is_down_on_its_first_frame_held_while_pressed_and_up_on_the_frame_after()
    {
        using var scene = new UiScene();
        var input = scene.Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();

        // HoldKey lasts until ReleaseKey, unlike PressKey, which lets go by itself after one
        // frame.
        scene.Scripted.HoldKey(Key.Escape);
        scene.Frames();
        seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));
        scene.Frames();
        seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));
        scene.Scripted.ReleaseKey(Key.Escape);
        scene.Frames();
        seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));
        scene.Frames();
        seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));

        // In order: pressed, still held, just released, at rest. Held is already false on the
        // frame that reports up.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void A_pressed_key_holds_its_virtual_button_for_one_frame()
    {
        using var scene = new UiScene();
        // The key is looked up from the binding table, so the test still holds when RB moves to
        // another key.
        scene.Scripted.PressKey(InputBindings.KeyFor(InputName.RB));

        scene.Frames();
        Assert.True(scene.Input.GetButtonDown("RB"));
        Assert.True(scene.Input.GetButton(InputName.RB));

        scene.Frames();
        // Buttons can be asked for by name or by InputName; the test mixes both forms to show they
        // reach the same state.
        Assert.False(scene.Input.GetButton("RB"));
        Assert.True(scene.Input.GetButtonUp(InputName.RB));
    }

    /// <summary>
    /// Each direction has two keys. Opposite keys cancel to 0, while D and Right together still
    /// give 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Up }, -1f, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f, 0f)]
    public void Keys_drive_the_movement_axes(Key[] keys, float horizontal, float vertical)
    {
        using var scene = new UiScene();
        foreach (var key in keys) scene.Scripted.HoldKey(key);

        scene.Frames();

        Assert.Equal(horizontal, scene.Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, scene.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_source_pushed_furthest_drives_an_axis()
    {
        using var scene = new UiScene();
        scene.Scripted.SetAxis("Vertical", 0.4f);
        scene.Frames();
        Assert.Equal(0.4f, scene.Input.GetAxis("Vertical"));

        scene.Scripted.HoldKey(Key.S);
        scene.Frames();
        // The value furthest from zero wins outright: adding 0.4 and -1 would read -0.6.
        Assert.Equal(-1f, scene.Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// Builds a stick with a child handle and returns it ready for dragging. A range of 60 makes a
    /// drag of 30 read as half. Nothing here assigns stick.Handle, so the last check shows that the
    /// stick found its child by itself.
    /// </summary>
    private static OnScreenStick Stick(UiScene scene)
    {
        var stick = scene.Box("Joystick", new Vector2(160, 160), new Vector2(-350, -150)).SceneObject.AddComponent<OnScreenStick>();
        var handle = scene.Box("Handle", new Vector2(60, 60), Vector2.Zero, stick.SceneObject);
        stick.MovementRange = 60f;
        scene.Frames();
        Assert.Same(handle.RectTransform, stick.Handle);
        return stick;
    }

    [Fact]
    public void Dragging_the_on_screen_stick_sets_the_axes_and_letting_go_centres_them()
    {
        using var scene = new UiScene();
        var stick = Stick(scene);
        // Repeats the offset used in Stick; the two must change together or the pointer misses the
        // stick.
        var centre = scene.Centre + new Vector2(-350, -150);

        scene.Scripted.PressPointer(centre);
        scene.Frames();
        scene.Scripted.MovePointer(centre + new Vector2(30, 0));
        scene.Frames();
        Assert.Equal(0.5f, KageCity.Platform.Input.Input.GetAxis("Horizontal"), 3);
        // The handle follows the pointer one to one inside the range, so 30 of 60 shows as a shift
        // of 30.
        Assert.Equal(new Vector2(30, 0), stick.Handle!.AnchoredPosition);

        // Far past its range the stick reads full, up and to the left.
        scene.Scripted.MovePointer(centre + new Vector2(-300, 300));
        scene.Frames();
        // The range is a circle, not a square: the drag is cut to length 1 along its direction,
        // which leaves the root of 0.5, about 0.707, on each axis instead of a full 1.
        Assert.Equal(-MathF.Sqrt(0.5f), scene.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(MathF.Sqrt(0.5f), scene.Input.GetAxis("Vertical"), 3);

        scene.Scripted.ReleasePointer();
        scene.Frames();
        Assert.Equal(0f, scene.Input.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    [Fact]
    public void An_on_screen_button_holds_its_virtual_button_from_press_to_release()
    {
        using var scene = new UiScene();
        var attack = scene.Box("Attack", new Vector2(100, 100), new Vector2(400, -200)).SceneObject.AddComponent<OnScreenButton>();
        attack.Button = "RB";
        var at = scene.Centre + new Vector2(400, -200);

        scene.Scripted.PressPointer(at);
        scene.Frames();
        Assert.True(scene.Input.GetButtonDown(InputName.RB));
        // Three more frames with the pointer still down: the button stays held, but its down edge
        // has passed.
        scene.Frames(3);
        Assert.True(scene.Input.GetButton("RB"));
        Assert.False(scene.Input.GetButtonDown("RB"));

        scene.Scripted.ReleasePointer();
        scene.Frames();
        Assert.True(scene.Input.GetButtonUp("RB"));
        Assert.Equal("J", attack.KeyHint);
    }

    [Fact]
    public void Switching_an_on_screen_button_off_while_held_lets_its_virtual_button_go()
    {
        using var scene = new UiScene();
        var sprint = scene.Box("Sprint", new Vector2(100, 100), Vector2.Zero).SceneObject.AddComponent<OnScreenButton>();
        sprint.Button = nameof(InputName.LeftStickClick);
        scene.Scripted.PressPointer(scene.Centre);
        scene.Frames();

        // The pointer is still pressed and no release is sent, so the button has to be let go by
        // the switching off itself.
        sprint.SceneObject.SetActive(false);
        scene.Frames();

        Assert.False(scene.Input.GetButton(InputName.LeftStickClick));
    }
    [Theory]
    [InlineData(new[] { "Right" }, 1f)]
    [InlineData(new[] { "Left" }, -1f)]
    [InlineData(new[] { "Left", "Right" }, 0f)]
    public void On_screen_steering_buttons_push_the_horizontal_axis_while_held(string[] held, float horizontal)
    {
        using var scene = new UiScene();
        // Two pointers are not to be had, so the second button is held the way a second finger would hold it.
        var buttons = new Dictionary<string, OnScreenButton>();
        // Each button pushes the same axis by its own value, so both held together give -1 + 1 =
        // 0.
        foreach (var (name, x, value) in new[] { ("Left", -400f, -1f), ("Right", -250f, 1f) })
        {
            var button = scene.Box(name, new Vector2(100, 100), new Vector2(x, -200)).SceneObject.AddComponent<OnScreenButton>();
            button.Axis = "Horizontal";
            button.AxisValue = value;
            buttons[name] = button;
        }
        scene.Frames();

        // Calls the handler directly, without the pointer, which is what allows two buttons to be
        // held at once.
        foreach (var name in held) buttons[name].OnPointerDown(new PointerEventData());
        scene.Frames();
        Assert.Equal(horizontal, scene.Input.GetAxis("Horizontal"));
        // A is the InputName with the value 0, so this guards against a button that has just an
        // axis also pressing the first virtual button.
        Assert.False(scene.Input.GetButton(InputName.A));

        foreach (var name in held) buttons[name].OnPointerUp(new PointerEventData());
        scene.Frames();
        Assert.Equal(0f, scene.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_steering_button_pressed_with_the_pointer_steers_until_it_is_let_go()
    {
        using var scene = new UiScene();
        var right = scene.Box("Right", new Vector2(100, 100), new Vector2(300, -200)).SceneObject.AddComponent<OnScreenButton>();
        right.Axis = "Horizontal";
        right.AxisValue = 1f;
        var at = scene.Centre + new Vector2(300, -200);

        scene.Scripted.PressPointer(at);
        scene.Frames(3);
        Assert.Equal(1f, scene.Input.GetAxis("Horizontal"));
        // No Button is set here, so the hint comes from the axis and its direction: D is a key
        // that drives Horizontal to 1.
        Assert.Equal("D", right.KeyHint);

        // Switched off under a pointer that is still down, as a steering button may be when its
        // panel closes; the axis must not stay pushed.
        right.SceneObject.SetActive(false);
        scene.Frames();
        Assert.Equal(0f, scene.Input.GetAxis("Horizontal"));
    }

    /// <summary>A device as the host attaches one: it turns the view a little every frame.</summary>
    private sealed class TurningDevice(float yaw) : IInputSource
    {
        /// <summary>
        /// Adds its turn again on each read, unlike Scripted.Look, which counts for one frame.
        /// </summary>
        public void Read(InputFrame frame) => frame.AddLook(new Vector2(yaw, 0f));
    }

    [Fact]
    public void A_scripted_look_turns_the_view_for_one_frame_by_whole_degrees_and_the_players_intent_reads_it()
    {
        using var scene = new UiScene();
        var intent = new CharacterIntent();

        scene.Scripted.Look(30f, -5f);
        scene.Frames();
        // Fill copies the current frame's input into the intent it is given, so it has to run
        // after Frames and again for each new frame. The same intent is used twice here, which
        // shows that an old look is overwritten with zero.
        PlayerIntent.Fill(intent, new ControllerBindings(), cameraYaw: 0f);
        Assert.Equal(30f, scene.Input.GetAxis(InputBindings.LookHorizontal));
        Assert.Equal(-5f, scene.Input.GetAxis(InputBindings.LookVertical));
        Assert.Equal(new Vector2(30f, -5f), intent.Look);

        scene.Frames();
        PlayerIntent.Fill(intent, new ControllerBindings(), cameraYaw: 0f);
        Assert.Equal(Vector2.Zero, intent.Look);
    }

    [Fact]
    public void Turns_from_several_sources_add_up_and_read_as_none_while_the_game_is_covered()
    {
        using var scene = new UiScene();
        scene.Input.AddSource(new TurningDevice(2f));

        scene.Scripted.Look(5f, 0f);
        scene.Frames();
        // Look adds up, 2 + 5 = 7, whereas on a movement axis the source pushed furthest wins.
        Assert.Equal(7f, scene.Input.GetAxis(InputBindings.LookHorizontal));

        // The attached device goes on adding 2 on each frame, so the 0 below comes from the cover
        // and not from a lack of input.
        scene.Input.Covered = true;
        scene.Frames();
        Assert.Equal(0f, scene.Input.GetAxis(InputBindings.LookHorizontal));
    }
}
