using System.Numerics;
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
        var top = scene.Centre + new Vector2(0, 80);
        var right = scene.Centre + new Vector2(80, 0);

        scene.Scripted.PressPointer(top);
        scene.Frames();
        scene.Frames();                 // held still: no drag
        scene.Scripted.MovePointer(right);
        scene.Frames();
        // Let go outside the element: the up still goes to where the press began.
        scene.Scripted.MovePointer(scene.Centre + new Vector2(400, 0));
        scene.Frames();
        scene.Scripted.ReleasePointer();
        scene.Frames();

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
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);

        // And back down stops at the top.
        Drag(scene, scene.Centre, scene.Centre - new Vector2(0, 900));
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

        scene.Scripted.MovePointer(scene.Centre);
        scene.Scripted.Scroll(-2f);
        scene.Frames();

        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 3);
    }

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
