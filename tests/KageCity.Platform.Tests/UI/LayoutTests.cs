using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

public sealed class LayoutTests
{
    public enum Placement { TopRightCorner, BottomBar, CentredPanel }

    private static RectTransform Place(UiScene scene, Placement placement) => placement switch
    {
        // A pause button 10 units in from the top-right corner.
        Placement.TopRightCorner => scene.Element("Pause", anchorMin: Vector2.One, pivot: Vector2.One, size: new Vector2(100, 50), position: new Vector2(-10, -10)),
        // A bar stretched along the bottom, 10 units in from each side and up from the bottom.
        Placement.BottomBar => scene.Element("Bar", anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: new Vector2(0.5f, 0), size: new Vector2(-20, 40), position: new Vector2(0, 10)),
        _ => scene.Element("Panel", size: new Vector2(400, 300)),
    };

    [Theory]
    // The reference size: one pixel per canvas unit.
    [InlineData(Placement.TopRightCorner, 1024, 576, 914, 516, 100, 50)]
    [InlineData(Placement.BottomBar, 1024, 576, 10, 10, 1004, 40)]
    [InlineData(Placement.CentredPanel, 1024, 576, 312, 138, 400, 300)]
    // Twice the reference size: everything twice as large, corners stay in the corners.
    [InlineData(Placement.TopRightCorner, 2048, 1152, 1828, 1032, 200, 100)]
    [InlineData(Placement.BottomBar, 2048, 1152, 20, 20, 2008, 80)]
    [InlineData(Placement.CentredPanel, 2048, 1152, 624, 276, 800, 600)]
    // A wider window at the reference height: scale 1, the canvas widens and the edges follow the window.
    [InlineData(Placement.TopRightCorner, 1280, 576, 1170, 516, 100, 50)]
    [InlineData(Placement.BottomBar, 1280, 576, 10, 10, 1260, 40)]
    [InlineData(Placement.CentredPanel, 1280, 576, 440, 138, 400, 300)]
    public void Anchored_elements_follow_the_window(Placement placement, float width, float height, float x, float y, float w, float h)
    {
        using var scene = new UiScene(width, height);
        var element = Place(scene, placement);

        scene.Layout();

        var rect = element.ScreenRect;
        Assert.Equal(new UiRect(x, y, w, h), Rounded(rect));
    }

    [Theory]
    [InlineData(1024, 576, 1f)]
    [InlineData(2048, 1152, 2f)]
    [InlineData(1920, 576, 1f)]
    [InlineData(1024, 1152, 1f)]
    [InlineData(512, 576, 0.5f)]
    public void The_canvas_scales_by_the_smaller_ratio_so_the_reference_area_always_fits(float width, float height, float scale)
    {
        using var scene = new UiScene(width, height);

        scene.Layout();

        Assert.Equal(scale, scene.Canvas.Scale, 4);
        Assert.True(scene.Canvas.Size.X >= 1024f - 0.01f && scene.Canvas.Size.Y >= 576f - 0.01f);
    }

    [Fact]
    public void A_child_turns_and_scales_with_its_parent()
    {
        using var scene = new UiScene();
        var parent = scene.Element("Wheel", size: new Vector2(200, 100));
        parent.Rotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // A 20 by 20 child at the parent's right edge, inside it.
        var child = scene.Element("Marker", parent.SceneObject, anchorMin: new Vector2(1, 0.5f), pivot: new Vector2(1, 0.5f), size: new Vector2(20, 20));

        scene.Layout();

        // Turned a quarter counter-clockwise, the parent's right edge points up: the child sits above the centre,
        // 2 x 100 = 200 pixels up to its far edge and 40 pixels across.
        Assert.Equal(new UiRect(512 - 20, 288 + 200 - 40, 40, 40), Rounded(child.ScreenRect));
        Span<Vector2> corners = stackalloc Vector2[4];
        parent.GetScreenCorners(corners);
        Assert.Equal(new Vector2(512 + 100, 288 - 200), Round(corners[0]));
    }

    [Fact]
    public void Objects_under_a_canvas_without_a_rectangle_fill_their_parent()
    {
        using var scene = new UiScene();
        var panel = scene.Element("Panel", size: new Vector2(400, 300));
        var group = scene.Engine.ActiveScene.CreateObject("Group", panel.Transform);

        scene.Layout();

        Assert.Equal(panel.ScreenRect, group.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>Reads its element's place on screen once, when it starts, as the steering wheel takes its centre.</summary>
    private sealed class CentreAtStart : Behaviour
    {
        public Vector2 Centre;
        public UiRect Rect;

        protected internal override void OnStart()
        {
            var rect = RectTransform.Of(SceneObject);
            Span<Vector2> corners = stackalloc Vector2[4];
            rect.GetScreenCorners(corners);
            Centre = (corners[0] + corners[2]) * 0.5f;
            Rect = rect.ScreenRect;
        }
    }

    [Fact]
    public void Driving_controls_switched_on_by_a_click_know_their_place_on_screen_when_they_start()
    {
        using var scene = new UiScene();
        var controls = scene.Element("VehicleControls", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).SceneObject;
        var wheel = scene.Element("SteeringWheel", controls, anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(150, 150), position: new Vector2(40, 40));
        wheel.SceneObject.AddComponent<Image>();
        var reader = wheel.SceneObject.AddComponent<CentreAtStart>();
        controls.SetActive(false);
        var enterCar = scene.Button("EnterCar", new Vector2(100, 60), new Vector2(300, 0));
        enterCar.OnClick.AddListener(() => controls.SetActive(true));

        scene.Click(scene.Centre + new Vector2(300, 0));

        Assert.Equal(new Vector2(115, 115), Round(reader.Centre));
        Assert.Equal(new UiRect(40, 40, 150, 150), Rounded(reader.Rect));
    }

    private static UiRect Rounded(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
