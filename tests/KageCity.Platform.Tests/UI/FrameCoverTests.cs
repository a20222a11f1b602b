using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.UI;

/// <summary>
/// A panel that hides the whole frame lets the renderer leave out the 3D picture and everything drawn before it;
/// anything that lets the smallest part of the frame through must not count.
/// </summary>
public sealed class FrameCoverTests
{
    public enum Panel { Opaque, NearlyOpaque, InFadedGroup, Rounded, Inset, Button, Turned, HalfFilled }

    [Theory]
    [InlineData(Panel.Opaque, true)]
    [InlineData(Panel.NearlyOpaque, false)]
    [InlineData(Panel.InFadedGroup, false)]
    [InlineData(Panel.Rounded, false)]
    [InlineData(Panel.Inset, false)]
    [InlineData(Panel.Button, false)]
    [InlineData(Panel.Turned, false)]
    [InlineData(Panel.HalfFilled, false)]
    public void Only_an_opaque_rectangle_over_the_whole_frame_hides_it(Panel panel, bool hides)
    {
        using var scene = new UiScene();
        var fade = scene.Element("Fade", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: panel == Panel.Inset ? new Vector2(-2, 0) : Vector2.Zero);
        var image = fade.SceneObject.AddComponent<Image>();
        image.Colour = new Colour(0f, 0f, 0f, panel == Panel.NearlyOpaque ? 0.98f : 1f);
        switch (panel)
        {
            case Panel.InFadedGroup: scene.CanvasObject.AddComponent<CanvasGroup>().Alpha = 0.99f; break;
            case Panel.Rounded: image.Shape = ImageShape.RoundedRectangle; break;
            case Panel.Button: fade.SceneObject.AddComponent<Button>(); break;
            case Panel.Turned: fade.Transform.LocalRotation = Maths.Euler(0, 0, 5); break;
            case Panel.HalfFilled:
                image.Fill = FillMethod.Horizontal;
                image.FillAmount = 0.5f;
                break;
        }
        scene.Frames();

        Assert.Equal(hides, scene.Ui.HidesFrame(1024, 576));
        // The same panel stretches with a larger frame (a capture at twice the size).
        Assert.Equal(hides, scene.Ui.HidesFrame(2048, 1152));
    }

    [Fact]
    public void A_hidden_panel_switched_off_gives_the_frame_back()
    {
        using var scene = new UiScene();
        var fade = scene.Element("Fade", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        fade.SceneObject.AddComponent<Image>().Colour = new Colour(0f, 0f, 0f, 1f);
        scene.Frames();
        Assert.True(scene.Ui.HidesFrame(1024, 576));

        fade.SceneObject.SetActive(false);
        scene.Frames();

        Assert.False(scene.Ui.HidesFrame(1024, 576));
    }
}
