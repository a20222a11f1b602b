/*
 * Brings each of the eight levels to a forced end and checks that just the end panel is left
 * showing over it. The theory loads a level headless, waits out its intro, starts play from the
 * briefing and then calls the game manager directly, so no fight has to be won or lost. The odd
 * build indices end in completion, the even ones in failure.
 */
using KageCity.Tests;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.UI;

namespace KageCity.Content.Tests;

/// <summary>The shipped levels played through their own intro and briefing to an end panel.</summary>
public sealed class LevelEndTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void The_end_panel_shows_over_the_level_without_the_hud_or_the_on_foot_controls(int buildIndex, bool complete)
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = GameContent.Catalog(),
            Headless = true,
            DataDirectory = TestEnvironment.Scratch("end"),
        });
        var host = new HeadlessHost(engine);
        engine.LoadImmediately(buildIndex);
        host.RunFrames(1);
        var ui = engine.FindPath("UIController")!.GetComponent<UIController>()!;

        // The briefing opens when the title and any cut-scenes are over (three cut-scenes take 32 s).
        for (var waited = 0; !ui.Tutorial_Intro_Panel!.SceneObject.ActiveInHierarchy && waited < 40 * 60; waited++) host.RunFrames(1);
        host.RunSeconds(0.5);
        engine.FindPath("UIController/TutorialPanel/Play")!.GetComponent<Button>()!.OnClick.Invoke();
        host.RunSeconds(0.5);
        // Both have to be on before the end, or finding them off afterwards would prove nothing.
        Assert.True(ui.InGameUI!.ActiveInHierarchy);
        Assert.True(ui.controls!.ActiveInHierarchy);

        var manager = engine.FindPath("GameManager")!.GetComponent<GameManager>()!;
        if (complete) manager.LevelComplete_Direct(0);
        else manager.LevelFailed_Direct(0);
        host.RunSeconds(1);

        var panel = complete ? ui.LevelCompletePanel! : ui.LevelFailedPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.False(ui.InGameUI.ActiveInHierarchy);
        Assert.False(ui.controls.ActiveInHierarchy);
        // The log is read last, so an error still in it from the intro or briefing fails the test
        // as well as one from the end.
        Assert.DoesNotContain(engine.Log.Snapshot(), line => line.Level is LogLevel.Error or LogLevel.Exception);
        engine.Shutdown();
    }
}
