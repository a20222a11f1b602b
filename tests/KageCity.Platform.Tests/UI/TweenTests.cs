/*
 * Checks tweens by stepping an engine a fixed 1/60 s per frame and looking at the state after a
 * known number of frames, so a duration turns into a frame count: 0.5 s is 30 frames. The panel
 * tests take a closed panel from a helper, toggle it, run frames and check whether it is open,
 * active, shown or clickable. The position and path tests follow an object's coordinates, and the
 * curve test calls the evaluator without an engine. Where a scene is used, its disposal also fails
 * the test if the engine logged an exception.
 */
using System.Collections;
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Platform.Tests.UI;

public sealed class TweenTests
{
    /// <summary>
    /// The tween is configured before the panel is switched off, so the first Toggle has to
    /// activate the object as well as open it.
    /// </summary>
    private static OpenCloseTween ClosedPanel(UiScene scene)
    {
        var panel = scene.Box("PausePanel", new Vector2(400, 300), Vector2.Zero).SceneObject;
        var tween = panel.AddComponent<OpenCloseTween>();
        tween.AnimateScale = true;
        tween.Duration = 0.5f;
        panel.SetActive(false);
        return tween;
    }

    /// <summary>
    /// Both rows run 60 frames, a full second, at time scale 0. On game time no progress is made,
    /// so alpha stays 0, the scale stays at its hidden 0.8 and the tween still counts as playing.
    /// On real time the 0.5 s are over after about 30 frames. IsOpen and ActiveSelf are true either
    /// way, because they do not wait for progress.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.8f)]
    [InlineData(true, 1f, 1f)]
    public void A_panel_toggled_while_the_game_is_frozen_moves_only_in_real_time(bool realTime, float alpha, float scale)
    {
        using var scene = new UiScene();
        var tween = ClosedPanel(scene);
        scene.Engine.Clock.TimeScale = 0f;

        tween.Toggle(0.5f, realTime);
        scene.Frames(60);

        Assert.True(tween.IsOpen);
        Assert.True(tween.SceneObject.ActiveSelf);
        Assert.Equal(alpha, tween.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(scale, tween.Transform.LocalScale.X, 3);
        Assert.Equal(!realTime, tween.IsPlaying);
    }

    [Fact]
    public void A_frozen_game_time_tween_carries_on_when_time_runs_again()
    {
        using var scene = new UiScene();
        var tween = ClosedPanel(scene);
        scene.Engine.Clock.TimeScale = 0f;
        tween.Toggle();
        // If frozen frames counted, these 30 would already finish the 0.5 s tween.
        scene.Frames(30);

        scene.Engine.Clock.TimeScale = 1f;
        // One frame more than the 30 that 0.5 s needs, so rounding in the summed frame times
        // cannot leave the tween just short of its end.
        scene.Frames(31);

        Assert.False(tween.IsPlaying);
        Assert.Equal(1f, tween.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void Closing_a_panel_switches_it_off_at_the_end_and_the_next_toggle_opens_it_again()
    {
        using var scene = new UiScene();
        var tween = ClosedPanel(scene);
        tween.Toggle();
        scene.Frames(40);

        // IsOpen turns false at once, but the object must stay active while it fades: 10 frames
        // are 0.17 s of 0.5 s. The next 30 bring the total to 0.67 s, past the end, where it is
        // switched off.
        tween.Toggle();
        Assert.False(tween.IsOpen);
        scene.Frames(10);
        Assert.True(tween.SceneObject.ActiveSelf);
        Assert.True(scene.Ui.IsShown(tween.SceneObject));
        scene.Frames(30);
        Assert.False(tween.SceneObject.ActiveSelf);
        Assert.False(scene.Ui.IsShown(tween.SceneObject));

        tween.Toggle();
        Assert.True(tween.IsOpen);
        Assert.True(tween.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_that_starts_closed_waits_hidden_for_its_first_toggle()
    {
        using var scene = new UiScene();
        var panel = scene.Box("Title", new Vector2(400, 100), Vector2.Zero).SceneObject;
        // Switched off before the tween is added, so that StartsClosed and the hidden position are
        // set by the time SetActive(true) first enables it.
        panel.SetActive(false);
        var tween = panel.AddComponent<OpenCloseTween>();
        tween.StartsClosed = true;
        tween.DeactivateWhenClosed = false;
        tween.AnimatePosition = true;
        tween.HiddenPosition = new Vector3(0, 400, 0);
        panel.SetActive(true);

        Assert.False(tween.IsOpen);
        Assert.Equal(new Vector3(0, 400, 0), panel.Transform.LocalPosition);
        // With DeactivateWhenClosed off the object stays active, so being hidden has to come from
        // the tween's closed state and not from ActiveSelf.
        Assert.False(scene.Ui.IsShown(panel));

        tween.Toggle();
        scene.Frames(40);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
    }

    [Fact]
    public void A_panel_switched_off_while_it_opens_opens_again_on_its_next_toggle()
    {
        using var scene = new UiScene();
        var tween = ClosedPanel(scene);
        tween.Toggle();
        scene.Frames(10);
        // Other code hides the panel half-way, as a flow that hides its HUD might.
        tween.SceneObject.SetActive(false);

        // The panel was toggled open but is now inactive. This toggle must open it again; a plain
        // flip of the earlier state would close a panel that nobody can see.
        tween.Toggle();
        scene.Frames(40);

        Assert.True(tween.IsOpen);
        Assert.True(scene.Ui.IsShown(tween.SceneObject));
        Assert.Equal(1f, tween.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_toggles_in_one_frame_leave_a_panel_as_it_was(bool startOpen)
    {
        using var scene = new UiScene();
        var tween = ClosedPanel(scene);
        if (startOpen)
        {
            tween.Toggle();
            scene.Frames(40);
        }

        // No frame runs between the two toggles, so the second must undo the first before any
        // progress is made, from the closed as well as the open state.
        tween.Toggle();
        tween.Toggle();
        scene.Frames(40);

        Assert.Equal(startOpen, tween.IsOpen);
        Assert.Equal(startOpen, tween.SceneObject.ActiveSelf);
        Assert.Equal(startOpen, scene.Ui.IsShown(tween.SceneObject));
    }

    /// <summary>A modal over a button of the HUD: a full-screen backdrop with its own button at the centre.</summary>
    private static (OpenCloseTween Panel, Button Own, Button Below) ModalOverButton(UiScene scene)
    {
        // Created before the panel, so the panel lies over it. Both buttons are 200 by 100 at the
        // centre, so one click point hits whichever of them takes the pointer.
        var below = scene.Button("HudButton", new Vector2(200, 100), Vector2.Zero);
        var panel = scene.Element("PausePanel", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).SceneObject;
        panel.AddComponent<Image>();
        var own = scene.Button("Resume", new Vector2(200, 100), Vector2.Zero, panel);
        var tween = panel.AddComponent<OpenCloseTween>();
        tween.Duration = 0.25f;
        tween.RealTime = true;
        panel.SetActive(false);
        return (tween, own, below);
    }

    /// <summary>
    /// The closing fade lasts 0.25 s, or 15 frames. In the first row the click's two frames follow
    /// frame 5 and so fall inside the fade; in the second the fade is long over but the object is
    /// still active.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]      // still fading out
    [InlineData(false, 60)]    // closed for good but left switched on, at alpha 0
    public void A_panel_toggled_closed_takes_no_more_clicks_and_lets_them_through(bool deactivateWhenClosed, int framesAfterClosing)
    {
        using var scene = new UiScene();
        var (panel, own, below) = ModalOverButton(scene);
        panel.DeactivateWhenClosed = deactivateWhenClosed;
        var clicks = new List<string>();
        own.OnClick.AddListener(() => clicks.Add("Resume"));
        below.OnClick.AddListener(() => clicks.Add("HudButton"));
        panel.Toggle();
        scene.Frames(30);

        panel.Toggle();
        scene.Frames(framesAfterClosing);
        scene.Click(scene.Centre);

        Assert.Equal(new[] { "HudButton" }, clicks);
        // Scripts asking what can be clicked hear the same.
        Assert.False(own.GetComponent<RectTransform>()!.GroupInteractable);
    }

    [Fact]
    public void A_double_click_on_a_button_that_closes_its_panel_leaves_the_panel_closed()
    {
        using var scene = new UiScene();
        var (panel, own, _) = ModalOverButton(scene);
        own.OnClick.AddListener(panel.Toggle);
        panel.Toggle();
        scene.Frames(30);

        scene.Click(scene.Centre);
        // The first click takes two frames, so this one lands inside the 15-frame fade. If the
        // button still took it, its listener would toggle the panel open again.
        scene.Click(scene.Centre);
        scene.Frames(30);

        Assert.False(panel.IsOpen);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator MoveAndWait(PositionTween tween)
        {
            tween.From = Vector3.Zero;
            tween.To = new Vector3(700, 0, 0);
            tween.ResetToBeginning();
            tween.Play();
            Steps.Add("started");
            // Yielding the tween itself suspends the sequence until the tween has finished.
            yield return tween;
            Steps.Add($"arrived {GameTime.Time:0.00}");
        }
    }

    [Fact]
    public void A_sequence_waiting_for_a_position_tween_resumes_when_it_arrives()
    {
        using var scene = new UiScene();
        var button = scene.Box("Level1", new Vector2(100, 100), new Vector2(-300, 0)).SceneObject;
        var tween = button.AddComponent<PositionTween>();
        tween.Duration = 1f;
        tween.Curve = TweenCurve.Linear;
        var completions = 0;
        tween.OnComplete.AddListener(() => completions++);
        var waiter = button.AddComponent<Waiter>();
        scene.Frames();

        waiter.StartSequence(waiter.MoveAndWait(tween));
        // StartSequence runs the sequence up to its first yield straight away, so the box has
        // already left -300 for From.
        Assert.Equal(Vector3.Zero, button.Transform.LocalPosition);
        scene.Frames(30);
        Assert.Equal(350f, button.Transform.LocalPosition.X, 1);
        scene.Frames(30);

        Assert.Equal(new Vector3(700, 0, 0), button.Transform.LocalPosition);
        // One frame ran before the start and 60 after it: 61/60 s is 1.0167, printed as 1.02. The
        // sequence therefore resumes in the same frame in which the tween arrives.
        Assert.Equal(new[] { "started", "arrived 1.02" }, waiter.Steps);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Resetting_a_position_tween_puts_the_object_back_at_the_start_and_stops_it()
    {
        using var scene = new UiScene();
        var model = scene.Engine.ActiveScene.CreateObject("Character");
        var tween = model.AddComponent<PositionTween>();
        tween.From = new Vector3(1, 0, 0);
        tween.To = new Vector3(5, 0, 0);
        tween.Play();
        scene.Frames(10);

        tween.ResetToBeginning();
        // A tween that was still playing would move away from From during these frames.
        scene.Frames(10);

        Assert.False(tween.IsPlaying);
        Assert.Equal(new Vector3(1, 0, 0), model.Transform.LocalPosition);
    }

    [Fact]
    public void A_path_tween_moves_an_object_to_a_position_in_the_given_time()
    {
        using var scene = new UiScene();
        var panel = scene.Engine.ActiveScene.CreateObject("SettingsPanel");
        panel.Transform.Position = new Vector3(0, 0, 0);

        // The path starts at the object's current position and needs no Play call. Two legs of 10
        // units in 2 s put the first point at 1 s, which is frame 60.
        var tween = PathTween.MoveAlong(panel, new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0) }, 2f);
        tween.Curve = TweenCurve.Linear;
        scene.Frames(60);
        // Rounded because 60 summed frame times need not give exactly half the duration; the end
        // point below is compared exactly.
        Assert.Equal(new Vector3(10, 0, 0), Rounded(panel.Transform.Position));

        scene.Frames(60);
        Assert.Equal(new Vector3(10, 10, 0), panel.Transform.Position);
        Assert.False(tween.IsPlaying);
    }

    /// <summary>
    /// EaseIn fits t², EaseOut 1-(1-t)², and EaseInOut 3t²-2t³: at 0.25 that is 0.1875-0.03125 =
    /// 0.15625. Custom runs straight between keys, so 0.25 is halfway from 0 to 1.2, and 0.75
    /// halfway from 1.2 back to 1. Values above 1 must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(TweenCurve.Linear, 0.25f, 0.25f)]
    [InlineData(TweenCurve.EaseIn, 0.5f, 0.25f)]
    [InlineData(TweenCurve.EaseOut, 0.5f, 0.75f)]
    [InlineData(TweenCurve.EaseInOut, 0.5f, 0.5f)]
    [InlineData(TweenCurve.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(TweenCurve.Custom, 0.25f, 0.6f)]
    [InlineData(TweenCurve.Custom, 0.75f, 1.1f)]
    [InlineData(TweenCurve.Custom, 1f, 1f)]
    public void Curves_shape_the_progress(TweenCurve curve, float t, float expected)
    {
        // An overshooting custom curve: up fast, past the end, and back.
        var keys = new[] { new Vector2(0, 0), new Vector2(0.5f, 1.2f), new Vector2(1, 1) };

        Assert.Equal(expected, TweenCurves.Evaluate(curve, keys, t), 4);
    }

    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
