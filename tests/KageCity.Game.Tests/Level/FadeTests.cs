/*
 * Checks the timing and end state of two faders that change the alpha of one black image. Scene
 * puts both components on an object apart from the panel, so hiding the panel does not switch the
 * fader off, and runs one frame before handing the scene over. Each test calls FadeInOut on one of
 * them, steps frames of a sixtieth of a second with Run, and reads the image's alpha and whether
 * its object is active.
 */
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Level;

public sealed class FadeTests
{
    private const double Frame = 1.0 / 60;

    private static (Engine Engine, SceneObject Fader, Image Image) Scene(bool panelShown, float alpha)
    {
        var engine = new Engine();
        var fader = engine.ActiveScene.CreateObject("fc");
        var panel = engine.ActiveScene.CreateObject("FadeImage");
        var image = panel.AddComponent<Image>();
        image.Colour = new Colour(0f, 0f, 0f, alpha);
        panel.SetActive(panelShown);
        fader.AddComponent<FadeController>().fadePanel = panel;
        fader.AddComponent<FadeControllerSec>().m_Image = image;
        engine.Frame(Frame);
        return (engine, fader, image);
    }

    private static void Run(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>
    /// The frames add up to 30 + 29 + 1 = 60. The panel is still active after 59 and is hidden on
    /// the 60th, one second after the call. An alpha step is about 1 / 60 = 0.017, so the 0.02
    /// limit accepts a fade that ends one step short.
    /// </summary>
    [Fact]
    public void Fading_out_clears_the_panel_over_a_second_and_hides_it_a_second_later()
    {
        var (engine, fader, image) = Scene(panelShown: true, alpha: 1f);
        fader.GetComponent<FadeController>()!.FadeInOut(false);

        Run(engine, 30);
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        Run(engine, 29);
        Assert.True(image.SceneObject.ActiveSelf);
        Run(engine, 1);
        Assert.False(image.SceneObject.ActiveSelf);
        Assert.True(image.Alpha < 0.02f);
    }

    [Fact]
    public void Fading_in_shows_the_panel_at_once_and_makes_it_opaque_over_a_second()
    {
        var (engine, fader, image) = Scene(panelShown: false, alpha: 0f);
        fader.GetComponent<FadeController>()!.FadeInOut(true);

        Assert.True(image.SceneObject.ActiveSelf);
        Run(engine, 30);
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        // This makes 61 frames, one more than a second, so the last step has landed and alpha can
        // be compared exactly.
        Run(engine, 31);
        Assert.Equal(1f, image.Alpha);
        Assert.True(image.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fading_in_during_a_fade_out_keeps_the_panel_shown()
    {
        var (engine, fader, image) = Scene(panelShown: true, alpha: 1f);
        var fade = fader.GetComponent<FadeController>()!;
        fade.FadeInOut(false);
        Run(engine, 30);
        fade.FadeInOut(true);
        // The earlier fade-out was due to hide the panel 30 frames from here. Running 90 goes past
        // that moment, so a hide left pending from it would show up, and also gives the new fade
        // its full second.
        Run(engine, 90);

        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(1f, image.Alpha);
    }

    [Fact]
    public void Fades_stand_still_while_the_game_is_frozen()
    {
        var (engine, fader, image) = Scene(panelShown: true, alpha: 1f);
        engine.Clock.TimeScale = 0f;
        fader.GetComponent<FadeController>()!.FadeInOut(false);
        // Two seconds of frames pass, twice the length of a fade, but with a time scale of 0 no
        // game time does.
        Run(engine, 120);

        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(1f, image.Alpha);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void The_second_fader_crosses_its_image_over_a_second_and_leaves_it_shown(bool fading, float from, float to)
    {
        var (engine, fader, image) = Scene(panelShown: true, alpha: from);
        fader.GetComponent<FadeControllerSec>()!.FadeInOut(fading);

        Run(engine, 30);
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        Run(engine, 31);
        Assert.Equal(to, image.Alpha);
        // Unlike FadeController, this fader leaves the object active even when the image has
        // become fully clear.
        Assert.True(image.SceneObject.ActiveSelf);
    }
}
