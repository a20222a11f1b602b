/*
 * Plays scripted pointer, wheel and key input through whole frames and checks what event triggers,
 * scroll areas and button shortcuts make of it. Input is set on scene.Scripted and takes effect
 * when scene.Frames runs, so the order of these calls is part of each test. The scroll tests run a
 * frame before their input, so that the content is laid out by then. Results are read from
 * handlers that log or count, or from the content's AnchoredPosition.
 */
using System.Numerics;
using KageCity.Platform.Input;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void An_event_trigger_reports_down_drag_and_up_with_screen_positions()
    {
        using var scene = new UiScene();
        var wheel = scene.Box("Wheel", new Vector2(200, 200), Vector2.Zero);
        var trigger = wheel.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Entries = new List<EventTriggerEntry>();
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add($"down {e.Position}"));
        trigger.Add(EventTriggerType.Drag, e => seen.Add($"drag {e.Position}"));
        trigger.Add(EventTriggerType.PointerUp, e => seen.Add($"up {e.Position}"));
        // The wheel reaches 100 units from its centre, so both points, 80 away, lie on it.
        var top = scene.Centre + new Vector2(0, 80);
        var right = scene.Centre + new Vector2(80, 0);

        scene.Scripted.PressPointer(top);
        scene.Frames();
        scene.Frames();                 // held still: no drag
        scene.Scripted.MovePointer(right);
        scene.Frames();
        // Let go outside the element: the up still goes to where the press began.
        scene.Scripted.MovePointer(scene.Centre + new Vector2(400, 0));
        // The pointer is now 400 from the centre, well outside the element, yet the drag goes on
        // because the press began on it.
        scene.Frames();
        scene.Scripted.ReleasePointer();
        scene.Frames();

        // The whole list is compared, so order and number count too: a drag reported for the frame
        // without movement would fail here.
        Assert.Equal(new[] { $"down {top}", $"drag {right}", $"drag {scene.Centre + new Vector2(400, 0)}", $"up {scene.Centre + new Vector2(400, 0)}" }, seen);
    }

    [Fact]
    public void Dragging_a_scroll_area_moves_its_content_within_its_edges_and_takes_over_the_press()
    {
        using var scene = new UiScene();
        var view = scene.Box("List", new Vector2(300, 200), Vector2.Zero);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Content 600 tall, its top at the view's top.
        var content = scene.Element("Content", view.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 600));
        // The content hangs from the view's top edge and its Y grows as it moves up: 0 shows its
        // top, 400 its bottom.
        scroll.Content = content;
        var button = scene.Button("Item", new Vector2(200, 50), Vector2.Zero, content.SceneObject);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Frames();

        // Drag up by 150 pixels: the content follows, and the press on the item does not click.
        Drag(scene, scene.Centre, scene.Centre + new Vector2(0, 150));
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, clicks);

        // Dragging far further stops at the content's bottom edge: 600 - 200 = 400.
        Drag(scene, scene.Centre, scene.Centre + new Vector2(0, 700));
        // The drag starts from the 150 already reached; without the limit it would end at 850.
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);

        // And back down stops at the top.
        Drag(scene, scene.Centre, scene.Centre - new Vector2(0, 900));
        // From 400, going down by 900 would give -500 without the limit.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_area_under_the_pointer()
    {
        using var scene = new UiScene();
        var view = scene.Box("List", new Vector2(300, 200), Vector2.Zero);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = scene.Element("Content", view.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 600));
        scroll.Content = content;
        scene.Frames();

        // The wheel acts on what lies under the pointer, so the pointer is put on the view first.
        scene.Scripted.MovePointer(scene.Centre);
        scene.Scripted.Scroll(-2f);
        scene.Frames();

        // A negative scroll moves the content up, one ScrollSensitivity for each step. The sum
        // holds only while it stays below the 400 units the content can travel.
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 3);
    }

    public enum ShortcutCase { Shown, UnderAnOpenPanel, NotInteractable }

    [Theory]
    [InlineData(ShortcutCase.Shown, 1)]
    [InlineData(ShortcutCase.UnderAnOpenPanel, 0)]
    [InlineData(ShortcutCase.NotInteractable, 0)]
    public void A_shortcut_clicks_a_button_only_where_a_click_on_it_would_reach_it(ShortcutCase which, int clicks)
    {
        using var scene = new UiScene();
        var button = scene.Button("Pause", new Vector2(60, 60), Vector2.Zero);
        button.Shortcut = InputBindings.Pause;
        button.Interactable = which != ShortcutCase.NotInteractable;
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Created after the button and larger than it, the panel covers it, so a click at that
        // spot would not reach the button either.
        if (which == ShortcutCase.UnderAnOpenPanel) scene.Box("Panel", new Vector2(400, 300), Vector2.Zero);
        scene.Frames();

        scene.Scripted.PressKey(Key.P);
        scene.Frames();
        // One more frame gives a repeated click the chance to show; the count must stay at one.
        scene.Frames();

        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void One_press_of_a_shortcut_pauses_and_the_resume_button_it_brings_up_waits_for_the_next()
    {
        using var scene = new UiScene();
        // The two buttons stand apart, so neither covers the other and the shortcut can reach
        // both.
        var pause = scene.Button("Pause", new Vector2(60, 60), new Vector2(-300, 0));
        var resume = scene.Button("Resume", new Vector2(200, 60), new Vector2(100, 0));
        pause.Shortcut = resume.Shortcut = InputBindings.Pause;
        resume.SceneObject.SetActive(false);
        var log = new List<string>();
        // Resume appears while the press is still being handled. The frames that follow check that
        // this same press does not click it as well.
        pause.OnClick.AddListener(() => { log.Add("pause"); resume.SceneObject.SetActive(true); });
        resume.OnClick.AddListener(() => { log.Add("resume"); resume.SceneObject.SetActive(false); });
        scene.Frames();

        scene.Scripted.PressKey(Key.P);
        scene.Frames();
        scene.Frames();
        Assert.Equal(new[] { "pause" }, log);

        // The pause button stays on screen in this scene, so the next press reaches both.
        scene.Scripted.PressKey(Key.P);
        scene.Frames();
        // Only the presence of "resume" is checked, since the pause button may log again on this
        // press.
        Assert.Contains("resume", log);
    }

    /// <summary>
    /// Presses, moves in ten equal steps with a frame after each, then lets go. The last step lands
    /// exactly on the target: a drag of 150 pixels moves 15 a frame. The press gets a frame of its
    /// own, so it is seen at the starting point before any movement.
    /// </summary>
    private static void Drag(UiScene scene, Vector2 from, Vector2 to)
    {
        scene.Scripted.PressPointer(from);
        scene.Frames();
        for (var i = 1; i <= 10; i++)
        {
            scene.Scripted.MovePointer(Vector2.Lerp(from, to, i / 10f));
            scene.Frames();
        }
        scene.Scripted.ReleasePointer();
        scene.Frames();
    }
}
