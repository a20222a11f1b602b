/*
 * Pins down which element receives the pointer when several lie on top of each other, and when a
 * button answers it. Most tests stack elements on the centre of a UiScene, click there through
 * scripted input and count the OnClick calls. Creation order matters in them, since a later
 * sibling lies over an earlier one. The sort order test asks Ui.HitTest and the Elements list
 * directly after a layout, with no click at all.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class HitTestTests
{
    [Fact]
    public void The_later_sibling_is_drawn_over_and_takes_the_click()
    {
        using var scene = new UiScene();
        // Measured from the centre, Below spans -100 to 100 across and Above -50 to 150. A click
        // 80 to the left therefore meets Below alone.
        var below = scene.Button("Below", new Vector2(200, 100), Vector2.Zero);
        var above = scene.Button("Above", new Vector2(200, 100), new Vector2(50, 0));
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("Below"));
        above.OnClick.AddListener(() => clicks.Add("Above"));

        scene.Click(scene.Centre);                       // both cover the centre
        scene.Click(scene.Centre - new Vector2(80, 0));  // only the lower one is there

        Assert.Equal(new[] { "Above", "Below" }, clicks);
    }

    [Fact]
    public void A_non_interactable_button_blocks_the_click_and_does_nothing()
    {
        using var scene = new UiScene();
        var below = scene.Button("Below", new Vector2(200, 100), Vector2.Zero);
        // Same size and place as Below, but created later, so it covers it completely.
        var locked = scene.Button("Locked", new Vector2(200, 100), Vector2.Zero);
        locked.Interactable = false;
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("Below"));
        locked.OnClick.AddListener(() => clicks.Add("Locked"));

        scene.Click(scene.Centre);
        // An empty list shows two things: the locked button did not answer, and the click did not
        // fall through to the one below.
        Assert.Empty(clicks);

        // Only the flag changes here, so the second click shows that it was the flag that kept the
        // button quiet.
        locked.Interactable = true;
        scene.Click(scene.Centre);
        Assert.Equal(new[] { "Locked" }, clicks);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_silences_its_buttons()
    {
        using var scene = new UiScene();
        var panel = scene.Element("Panel", size: new Vector2(400, 300));
        // The flag is set on the parent panel and the button's own is left alone, so
        // IsInteractable has to take the group above the button into account.
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var button = scene.Button("Ok", new Vector2(100, 50), Vector2.Zero, panel.SceneObject);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        scene.Click(scene.Centre);

        Assert.Equal(0, clicked);
        Assert.False(button.IsInteractable());
    }

    public enum Cover { Hidden, ImageDisabled, NotARaycastTarget, GroupLetsThrough, TextOnly, Transparent, Opaque }

    [Theory]
    [InlineData(Cover.Hidden, true)]
    [InlineData(Cover.ImageDisabled, true)]
    [InlineData(Cover.NotARaycastTarget, true)]
    [InlineData(Cover.GroupLetsThrough, true)]
    [InlineData(Cover.TextOnly, true)]
    // A fade image at alpha 0 still covers what is below, as long as it is switched on.
    [InlineData(Cover.Transparent, false)]
    [InlineData(Cover.Opaque, false)]
    public void Only_a_shown_raycast_target_stops_the_pointer(Cover cover, bool reachesButtonBelow)
    {
        using var scene = new UiScene();
        var button = scene.Button("Button", new Vector2(200, 100), Vector2.Zero);
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // Anchors from zero to one with no extra size stretch the overlay over the whole canvas.
        // Being created after the button, it lies over it.
        var overlay = scene.Element("Overlay", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).SceneObject;
        if (cover == Cover.TextOnly)
        {
            // No Image is added in this case, because it would stop the pointer just as the Opaque
            // one does.
            overlay.AddComponent<Text>().Value = "Loading";
        }
        else
        {
            var image = overlay.AddComponent<Image>();
            // Opaque has no case of its own: the image stays as it was created.
            switch (cover)
            {
                case Cover.Hidden: overlay.SetActive(false); break;
                case Cover.ImageDisabled: image.Enabled = false; break;
                case Cover.NotARaycastTarget: image.RaycastTarget = false; break;
                case Cover.GroupLetsThrough: overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case Cover.Transparent: image.Alpha = 0f; break;
            }
        }

        scene.Click(scene.Centre);

        Assert.Equal(reachesButtonBelow ? 1 : 0, clicked);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_its_age()
    {
        using var scene = new UiScene();
        scene.Canvas.SortOrder = 5;
        var front = scene.Button("Front", new Vector2(200, 100), Vector2.Zero);
        // This canvas is created after the scene's own, so age alone would put it in front. The
        // sort order of 5 has to outweigh that.
        var backCanvas = scene.Engine.ActiveScene.CreateObject("Back");
        backCanvas.AddComponent<Canvas>();
        var back = scene.Button("Hidden", new Vector2(200, 100), Vector2.Zero, backCanvas);

        // HitTest and Elements are read directly, without scripted input, so a layout is enough to
        // prepare them.
        scene.Layout();

        Assert.Same(front.SceneObject, scene.Ui.HitTest(scene.Centre)!.SceneObject);
        // Elements runs from back to front: the element that takes the pointer comes last.
        Assert.Equal(scene.Ui.Elements.Count - 1, IndexOf(scene.Ui.Elements, front.SceneObject));
        Assert.True(IndexOf(scene.Ui.Elements, back.SceneObject) < IndexOf(scene.Ui.Elements, front.SceneObject));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        using var scene = new UiScene();
        var left = scene.Button("Left", new Vector2(100, 100), new Vector2(-100, 0));
        var right = scene.Button("Right", new Vector2(100, 100), new Vector2(100, 0));
        // Both buttons raise the same counter, so a click on either one fails the test.
        var clicks = 0;
        left.OnClick.AddListener(() => clicks++);
        right.OnClick.AddListener(() => clicks++);

        // The press lands in the middle of Left and the release in the middle of Right. Each step
        // gets its own frame, so that press, move and release are seen one after the other.
        scene.Scripted.PressPointer(scene.Centre - new Vector2(100, 0));
        scene.Frames();
        scene.Scripted.MovePointer(scene.Centre + new Vector2(100, 0));
        scene.Frames();
        scene.Scripted.ReleasePointer();
        scene.Frames();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_text_on_a_button_passes_the_click_to_the_button()
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", new Vector2(200, 80), Vector2.Zero);
        var label = scene.Element("Text", button.SceneObject, Vector2.Zero, Vector2.One, size: Vector2.Zero).SceneObject.AddComponent<Text>();
        label.Value = "Play";
        // Makes the label itself a target in front of the button. The click then has to be handed
        // on from the label to its parent.
        label.RaycastTarget = true;
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        scene.Click(scene.Centre);

        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// Looks an element up by its scene object, since the list holds rectangles; gives -1 when it
    /// is not there.
    /// </summary>
    private static int IndexOf(IReadOnlyList<RectTransform> elements, SceneObject obj)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].SceneObject == obj) return i;
        }
        return -1;
    }
}
