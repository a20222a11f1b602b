/*
 * Checks how keys, pad and stick move a focus between buttons, and who gets a press: the interface
 * or the game. Each test builds its buttons in a fresh UiScene, runs a frame so that they are laid
 * out, then feeds scripted input and reads Ui.Focused, the click counts and the game's own input.
 * The first press on a fresh scene only brings the focus up; moving or clicking takes another.
 * While an on-screen control is in reach, the same keys belong to the game instead.
 */
using System.Numerics;
using KageCity.Platform.Input;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class FocusNavigationTests
{
    public enum Device { Keyboard, Pad, Stick }

    // A cross of buttons around the middle, with a second one further up and one up and to the right.
    private static Dictionary<string, Button> Cross(UiScene scene) => new()
    {
        ["Middle"] = scene.Button("Middle", new Vector2(120, 50), Vector2.Zero),
        ["Up"] = scene.Button("Up", new Vector2(120, 50), new Vector2(0, 120)),
        ["FarUp"] = scene.Button("FarUp", new Vector2(120, 50), new Vector2(0, 220)),
        ["UpRight"] = scene.Button("UpRight", new Vector2(120, 50), new Vector2(300, 100)),
        ["Right"] = scene.Button("Right", new Vector2(120, 50), new Vector2(360, 0)),
        ["Down"] = scene.Button("Down", new Vector2(120, 50), new Vector2(-30, -150)),
    };

    /// <summary>
    /// Makes one step and lets go again, so that calls can follow each other. Positive Y is up. X
    /// is looked at first for keys and pad, so a direction should lie along one axis.
    /// </summary>
    private static void Move(UiScene scene, Device device, Vector2 direction)
    {
        switch (device)
        {
            case Device.Keyboard:
                scene.Scripted.PressKey(direction.X > 0 ? Key.Right : direction.X < 0 ? Key.Left : direction.Y > 0 ? Key.Up : Key.Down);
                // The second frame lets the press end, so that the next one counts as new.
                scene.Frames(2);
                break;
            case Device.Pad:
                scene.Scripted.PressButton(direction.X > 0 ? InputBindings.NavigateRight : direction.X < 0 ? InputBindings.NavigateLeft
                    : direction.Y > 0 ? InputBindings.NavigateUp : InputBindings.NavigateDown);
                scene.Frames(2);
                break;
            default:
                // An axis keeps its value until it is set again, so the stick is brought back to
                // zero and given a frame; without that, a second move would look like one long
                // push.
                scene.Scripted.SetAxis(InputBindings.Horizontal, direction.X);
                scene.Scripted.SetAxis(InputBindings.Vertical, direction.Y);
                scene.Frames();
                scene.Scripted.SetAxis(InputBindings.Horizontal, 0f);
                scene.Scripted.SetAxis(InputBindings.Vertical, 0f);
                scene.Frames();
                break;
        }
    }

    private static string? FocusedName(UiScene scene) => scene.Ui.Focused?.SceneObject.Name;

    [Theory]
    [InlineData(Device.Keyboard, 0, 1, "Up")]
    [InlineData(Device.Keyboard, 1, 0, "Right")]
    [InlineData(Device.Keyboard, 0, -1, "Down")]
    [InlineData(Device.Keyboard, -1, 0, "Middle")]
    [InlineData(Device.Pad, 0, 1, "Up")]
    [InlineData(Device.Pad, 1, 0, "Right")]
    [InlineData(Device.Stick, 0, 1, "Up")]
    [InlineData(Device.Stick, 0, -1, "Down")]
    public void The_first_input_shows_the_focus_in_the_middle_and_a_move_steps_to_the_nearest_button_that_way(Device device, int x, int y, string expected)
    {
        using var scene = new UiScene();
        Cross(scene);
        scene.Frames();
        Assert.Null(scene.Ui.Focused);

        // The same move is made twice: the first only shows the focus in the middle, whatever its
        // direction, and the second steps.
        Move(scene, device, new Vector2(x, y));
        Assert.Equal("Middle", FocusedName(scene));
        Move(scene, device, new Vector2(x, y));

        // Direction counts before distance: going right picks Right at 360 away although UpRight
        // is only about 316 away. Going left stays on Middle, since Down lies 30 to the left but
        // 150 below.
        Assert.Equal(expected, FocusedName(scene));
    }

    [Fact]
    public void Steps_follow_one_another_and_come_back()
    {
        using var scene = new UiScene();
        Cross(scene);
        scene.Frames();

        var seen = new List<string?>();
        // The first press only shows Middle, so three presses up end on FarUp, and three down pass
        // back through Up and Middle to Down.
        foreach (var key in new[] { Key.Up, Key.Up, Key.Up, Key.Down, Key.Down, Key.Down })
        {
            scene.Scripted.PressKey(key);
            scene.Frames();
            seen.Add(FocusedName(scene));
            // Let go before the next press.
            scene.Frames();
        }

        Assert.Equal(new[] { "Middle", "Up", "FarUp", "Up", "Middle", "Down" }, seen);
    }

    /// <summary>
    /// Three ways for a button to be on screen and yet not take a click.
    /// </summary>
    public enum Hidden { UnderAPanel, NotInteractable, InAClosedGroup }

    [Theory]
    [InlineData(Hidden.UnderAPanel)]
    [InlineData(Hidden.NotInteractable)]
    [InlineData(Hidden.InAClosedGroup)]
    public void A_button_a_click_would_not_press_never_takes_the_focus(Hidden how)
    {
        using var scene = new UiScene();
        // Placed in the middle, where the focus would otherwise begin, so landing on Shown means
        // that this one was passed over.
        var hidden = scene.Button("Hidden", new Vector2(120, 50), Vector2.Zero);
        scene.Button("Shown", new Vector2(120, 50), new Vector2(0, 200));
        switch (how)
        {
            // Added after the button and larger than it, 300 by 150 over 120 by 50, so it covers
            // the button completely.
            case Hidden.UnderAPanel: scene.Box("Panel", new Vector2(300, 150), Vector2.Zero); break;
            case Hidden.NotInteractable: hidden.Interactable = false; break;
            default: hidden.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        scene.Frames();

        scene.Scripted.PressKey(Key.Down);
        scene.Frames(2);
        Assert.Equal("Shown", FocusedName(scene));
        // Hidden lies straight below Shown, so this press points right at it and the focus still
        // has to stay where it is.
        scene.Scripted.PressKey(Key.Down);
        scene.Frames();

        Assert.Equal("Shown", FocusedName(scene));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void Submit_clicks_the_focused_button_once_and_the_game_does_not_see_the_press(Device device)
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", new Vector2(120, 50), Vector2.Zero);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Frames();
        // Brings the focus up first, so that the press under test is a click and not the one that
        // only shows the focus.
        scene.Scripted.PressKey(Key.Down);
        scene.Frames(2);

        var startSeen = false;
        var interactSeen = false;
        if (device == Device.Keyboard) scene.Scripted.HoldKey(Key.Enter);
        else
        {
            // The pad's south button holds both the virtual button A and Submit.
            scene.Scripted.HoldButton(nameof(InputName.A));
            scene.Scripted.HoldButton(InputBindings.Submit);
        }
        // The button stays held for ten frames, so a click that repeated would be counted. The
        // flags gather over all the frames: one frame in which the game sees the press is enough
        // to fail.
        for (var i = 0; i < 10; i++)
        {
            scene.Frames();
            startSeen |= scene.Input.GetButton(InputName.Start) || scene.Input.GetKey(Key.Enter);
            interactSeen |= scene.Input.GetButton(InputName.A);
        }
        // Clicks are checked after the release, so an extra click on letting go would be caught
        // too.
        scene.Scripted.ReleaseAll();
        scene.Frames();

        Assert.Equal(1, clicks);
        Assert.False(startSeen);
        Assert.False(interactSeen);
    }

    [Fact]
    public void When_its_panel_closes_the_focus_goes_to_what_is_on_top_and_goes_away_with_the_last_button()
    {
        using var scene = new UiScene();
        // Its right edge is at -240 and the panel's left edge at -200, so the panel does not cover
        // it; Ok gets the focus first because its panel is on top.
        var menu = scene.Button("Menu", new Vector2(120, 50), new Vector2(-300, 0));
        var panel = scene.Box("Panel", new Vector2(400, 300), Vector2.Zero);
        var ok = scene.Button("Ok", new Vector2(120, 50), Vector2.Zero, panel.SceneObject);
        ok.OnClick.AddListener(() => panel.SceneObject.SetActive(false));
        scene.Frames();
        // This Enter only shows the focus. Had it clicked as well, the panel would be closed and
        // Ok could not be focused.
        scene.Scripted.PressKey(Key.Enter);
        scene.Frames(2);
        Assert.Equal("Ok", FocusedName(scene));

        scene.Scripted.PressKey(Key.Enter);
        scene.Frames();
        scene.Frames();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("Menu", FocusedName(scene));

        // No button is left to hold the focus, so it has to become null instead of staying on an
        // inactive one.
        menu.SceneObject.SetActive(false);
        scene.Frames();
        Assert.Null(scene.Ui.Focused);

        // Still on the pad: the next panel to come up has the focus at once.
        panel.SceneObject.SetActive(true);
        scene.Frames();
        Assert.Equal("Ok", FocusedName(scene));
    }

    /// <summary>
    /// The situations in which a back press is made; only the first has a back button that can be
    /// reached.
    /// </summary>
    public enum CancelCase { BackButtonShown, NoBackButton, BackButtonCovered, PlayerInControl }

    [Theory]
    [InlineData(CancelCase.BackButtonShown, true)]
    [InlineData(CancelCase.NoBackButton, false)]
    [InlineData(CancelCase.BackButtonCovered, false)]
    [InlineData(CancelCase.PlayerInControl, false)]
    public void Cancel_presses_the_back_button_on_top_at_once_and_is_the_games_where_there_is_none(CancelCase which, bool backs)
    {
        using var scene = new UiScene();
        scene.Button("Ok", new Vector2(120, 50), Vector2.Zero);
        // Set apart from Ok and never focused: Cancel has to find it by its flag, without the
        // player moving there first.
        var back = scene.Button("Back", new Vector2(120, 50), new Vector2(-400, 220));
        back.Cancel = which != CancelCase.NoBackButton;
        var clicks = 0;
        back.OnClick.AddListener(() => clicks++);
        // Centred on the back button and larger than it, so a click there would not reach the
        // button either.
        if (which == CancelCase.BackButtonCovered) scene.Box("Dialog", new Vector2(200, 100), new Vector2(-400, 220));
        // A visible on-screen control means that the player is in play, so the back press belongs
        // to the game even with a back button showing.
        if (which == CancelCase.PlayerInControl) scene.Box("Jump", new Vector2(80, 80), new Vector2(400, -200)).SceneObject.AddComponent<OnScreenButton>();
        scene.Frames();

        scene.Scripted.PressKey(Key.Backspace);
        scene.Frames();
        // Read straight after the frame of the press, before the next frame can clear it.
        var gameSawBack = scene.Input.GetButtonDown(InputName.Back);
        scene.Frames();

        Assert.Equal(backs ? 1 : 0, clicks);
        // The press goes to one side only: either the button is clicked or the game sees Back,
        // never both.
        Assert.Equal(!backs, gameSawBack);
    }

    [Fact]
    public void Moving_or_pressing_the_pointer_hides_the_focus()
    {
        using var scene = new UiScene();
        scene.Button("Play", new Vector2(120, 50), Vector2.Zero);
        scene.Frames();
        scene.Scripted.PressKey(Key.Down);
        scene.Frames();
        Assert.NotNull(scene.Ui.Focused);

        // The pointer goes to a spot away from the button, so it is the movement itself that hides
        // the focus and not hovering.
        scene.Scripted.MovePointer(new Vector2(10, 10));
        scene.Frames();

        Assert.Null(scene.Ui.Focused);
    }

    [Fact]
    public void While_the_players_on_screen_controls_are_up_the_keys_and_pad_are_plays()
    {
        using var scene = new UiScene();
        // A button that could take the focus is present, so a null focus and zero clicks show that
        // the interface left the input alone.
        var pause = scene.Button("Pause", new Vector2(60, 60), new Vector2(400, 200));
        var clicks = 0;
        pause.OnClick.AddListener(() => clicks++);
        var jump = scene.Box("Jump", new Vector2(80, 80), new Vector2(400, -200));
        jump.SceneObject.AddComponent<OnScreenButton>().Button = nameof(InputName.X);
        scene.Frames();

        scene.Scripted.HoldKey(Key.Down);
        scene.Frames();
        // The axis is read while Down is still held, because ReleaseAll would bring it back to
        // zero.
        var axis = scene.Input.GetAxis(InputBindings.Vertical);
        scene.Scripted.ReleaseAll();
        scene.Scripted.PressKey(Key.Enter);
        scene.Frames();
        var start = scene.Input.GetButtonDown(InputName.Start);
        // Submit on the pad is tried after Enter, so both ways of clicking have to pass Pause by.
        scene.Scripted.PressButton(InputBindings.Submit);
        scene.Frames();

        Assert.Null(scene.Ui.Focused);
        Assert.Equal(0, clicks);
        Assert.Equal(-1f, axis);
        Assert.True(start);
    }

    [Fact]
    public void Covering_the_on_screen_controls_with_a_panel_hands_the_keys_to_the_interface()
    {
        using var scene = new UiScene();
        var jump = scene.Box("Jump", new Vector2(80, 80), new Vector2(0, -200));
        jump.SceneObject.AddComponent<OnScreenButton>().Button = nameof(InputName.X);
        // Fills the whole 1024 by 576 canvas and is added after Jump, so the control is still
        // active but out of reach.
        var dialog = scene.Box("Dialog", new Vector2(1024, 576), Vector2.Zero);
        scene.Button("Yes", new Vector2(120, 50), Vector2.Zero, dialog.SceneObject);
        scene.Frames();

        scene.Scripted.HoldKey(Key.Down);
        scene.Frames();

        Assert.Equal("Yes", FocusedName(scene));
        // The same held key gives the game -1 while the controls are uncovered; here the interface
        // takes it and the game reads 0.
        Assert.Equal(0f, scene.Input.GetAxis(InputBindings.Vertical));
    }
}
