/*
 * Loads an interface written as YAML through the same catalog as any scene, then plays it with a
 * scripted pointer. It joins up what other tests take separately: anchored layout, a button whose
 * OnClick names its target, component and method in text, and a tween that opens a panel. The
 * scene lives in a temporary content fixture, written by the constructor and removed by Dispose.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Tests.Data;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Platform.Tests.UI;

public sealed class AuthoredInterfaceTests : IDisposable
{
    /// <summary>
    /// PausePanel starts inactive, so Toggle has to wake it as well as animate it. RealTime is what
    /// lets the tween run while the game's time scale is 0.
    /// </summary>
    private const string Hud = """
        objects:
          - name: Canvas
            components:
              - Canvas: { SortOrder: 1 }
            children:
              - name: PauseButton
                transform: { position: [-20, -20, 0] }
                components:
                  - RectTransform: { AnchorMin: [1, 1], AnchorMax: [1, 1], Pivot: [1, 1], SizeDelta: [60, 60] }
                  - Image: { Shape: Circle, Colour: "#202028c0" }
                  - Button:
                      OnClick:
                        - { target: Canvas/PausePanel, component: OpenCloseTween, method: Toggle }
              - name: PausePanel
                active: false
                components:
                  - RectTransform: { SizeDelta: [400, 300] }
                  - Image: { Shape: RoundedRectangle, CornerRadius: 20 }
                  - OpenCloseTween: { Duration: 0.25, RealTime: true, AnimateScale: true, HiddenScale: [0.5, 0.5, 1], Curve: Custom, CurveKeys: [[0, 0], [0.7, 1.1], [1, 1]] }
                children:
                  - name: Title
                    components:
                      - RectTransform: { AnchorMin: [0, 1], AnchorMax: [1, 1], Pivot: [0.5, 1], SizeDelta: [0, 60] }
                      - Text: { Value: Paused, FontSize: 36, Alignment: UpperCenter, Bold: true }
              - name: Attack
                components:
                  - RectTransform: { AnchorMin: [1, 0], AnchorMax: [1, 0], SizeDelta: [90, 90], AnchoredPosition: [-80, 80] }
                  - Image: { Shape: Circle }
                  - OnScreenButton: { Button: RB }
        """;

    private readonly FixtureContent content = new();

    public AuthoredInterfaceTests()
    {
        // The build list gives the scene index 0, the one the test loads.
        content.Write("build.yaml", "scenes:\n  0: scenes/hud.yaml\n");
        content.Write("scenes/hud.yaml", Hud);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_scene_authored_interface_opens_its_panel_from_a_button_while_the_game_is_frozen()
    {
        var engine = new Engine(new EngineOptions { Scenes = content.Catalog() });
        engine.LoadImmediately(0);
        var input = engine.GetSystem<InputSystem>();
        var ui = engine.GetSystem<UiSystem>();
        engine.Clock.TimeScale = 0f;
        // One frame lays the interface out before any rectangle is read.
        engine.Frame(UiScene.Frame);

        var pauseButton = engine.FindPath("Canvas/PauseButton")!.GetComponent<RectTransform>()!;
        // Anchor and pivot are the top right corner and the position is 20 in from it, so a 60
        // wide button starts at 1024 - 20 - 60 = 944 and, in height, at 576 - 80 = 496.
        Assert.Equal(new UiRect(1024 - 80, 576 - 80, 60, 60), pauseButton.ScreenRect);
        input.Scripted.PressPointer(pauseButton.ScreenCenter);
        engine.Frame(UiScene.Frame);
        input.Scripted.ReleasePointer();
        // Twenty frames must outlast the tween's 0.25 seconds, so UiScene.Frame has to be longer
        // than 0.0125.
        for (var i = 0; i < 20; i++) engine.Frame(UiScene.Frame);

        var panel = engine.FindPath("Canvas/PausePanel")!;
        Assert.True(panel.GetComponent<OpenCloseTween>()!.IsOpen);
        // The curve starts from half size and passes 1.1 on its way, so a scale of exactly one
        // means that the tween has finished.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(ui.IsShown(engine.FindPath("Canvas/PausePanel/Title")!));
        // Anchored at the bottom right with a centred pivot, its middle is at (944, 80); half of
        // 90 less gives 899, which is 1024 - 125, and 35.
        Assert.Equal(new UiRect(1024 - 125, 35, 90, 90), engine.FindPath("Canvas/Attack")!.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(0, engine.Log.ExceptionCount);
    }
}
