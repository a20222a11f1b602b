/*
 * Plays three cut-scenes from a scene file and checks what is on screen at given moments, up to
 * the hand-over to play. The constructor writes and loads the scene and runs one frame; a test
 * then starts the cut-scenes and moves time on with RunTo, whose seconds count from that start.
 * Shown, Open and HandedOver read the state of the scene, and ClickSkip presses the skip button
 * through scripted input. A cut-scene takes 9 seconds when not skipped, so the hand-over falls at
 * 27.
 */
using KageCity.Tests;
using System.Numerics;
using KageCity.Game.Level;
using KageCity.Game.Navigation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Input;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Tests.Level;

/// <summary>
/// xUnit creates a new instance for each test case, so the engine, the scene and the frame count
/// start afresh each time.
/// </summary>
public sealed class CutSceneManagerTests : IDisposable
{
    private const int FramesPerSecond = 60;

    // Three shots with their captions, placed from the cut-scene templates, and the HUD panels the
    // cut-scenes toggle. The UIController is off so that its own intro does not start the cut-scenes too.
    private const string Level = """
        objects:
          - name: GameManager
            components:
              - GameManager: { player_Cam: PlayerCamera }
              - CutSceneManager_New:
                  hasCutscene: true
                  Intro_CutScenes: [CutScene1, CutScene2, CutScene3]
                  cutscenes_Texts_Cam: [CamCaption1/Caption, CamCaption2/Caption, CamCaption3/Caption]
                  cutscenes_Texts_Black: [BlackCaption1/Caption, BlackCaption2/Caption, BlackCaption3/Caption]
                  isSkipRequired: true
                  skipBtn: CutSceneSkip/SkipButton
                  SkipFadePanel: CutSceneSkip/Cover
          - name: UIController
            components:
              - UIController: { Enabled: false, FadePanel: HUD/FadePanel, Tutorial_Intro_Panel: HUD/Tutorial }
          - name: HUD
            components: [Canvas]
            children:
              - name: FadePanel
                active: false
                components:
                  - RectTransform: { AnchorMin: [0, 0], AnchorMax: [1, 1], SizeDelta: [0, 0] }
                  - Image: { Colour: "#000000" }
                  - OpenCloseTween
              - name: Tutorial
                active: false
                components: [RectTransform, Image, OpenCloseTween]
          - name: PlayerCamera
            active: false
            components: [Camera]
          - name: MiniMapCamera
            components: [ { GUIManager: { Enabled: false } } ]
          - template: templates/cutscenes/shot.yaml
            name: CutScene1
            components:
              - AudioSource: { Clip: thunder }
          - template: templates/cutscenes/shot.yaml
            name: CutScene2
          - template: templates/cutscenes/shot.yaml
            name: CutScene3
          - template: templates/cutscenes/caption_cam.yaml
            name: CamCaption1
            overrides:
              Caption/Text: { components: [ { AutoType: { story: "Night one." } } ] }
          - template: templates/cutscenes/caption_cam.yaml
            name: CamCaption2
          - template: templates/cutscenes/caption_cam.yaml
            name: CamCaption3
          - template: templates/cutscenes/caption_black.yaml
            name: BlackCaption1
            overrides:
              Caption/Text: { components: [ { AutoType: { story: "Later." } } ] }
          - template: templates/cutscenes/caption_black.yaml
            name: BlackCaption2
          - template: templates/cutscenes/caption_black.yaml
            name: BlackCaption3
          - template: templates/cutscenes/skip.yaml
            overrides:
              SkipButton:
                components:
                  - Button: { onClick: [ { target: GameManager, component: CutSceneManager_New, method: stopCoroutine } ] }
        """;

    private readonly string _directory = TestEnvironment.Scratch("cutscenes");
    private readonly Engine _engine;
    private readonly CutSceneManager_New _cutScenes;
    /// <summary>
    /// The level loads this component disabled; finding it enabled later is one of the signs of the
    /// hand-over.
    /// </summary>
    private readonly GUIManager _miniMapDrawing;
    /// <summary>
    /// Frames run through RunTo only. The constructor's frame is left out, so zero is the moment at
    /// which a test starts the cut-scenes.
    /// </summary>
    private int _frames;

    public CutSceneManagerTests()
    {
        Directory.CreateDirectory(_directory);
        var scene = Path.Combine(_directory, "cutscenes.yaml");
        File.WriteAllText(scene, Level);
        // The catalog points at the real content root because the level takes its shots, captions
        // and skip button from templates there, while the data go to the scratch directory.
        _engine = new Engine(new EngineOptions { Scenes = new SceneCatalog(SceneCatalog.FindContentRoot()), DataDirectory = _directory });
        // Fixes the screen size, so that the position at which ClickSkip presses does not depend
        // on a window.
        _engine.GetSystem<InputSystem>().VirtualScreenSize = new Vector2(1024, 576);
        _engine.LoadFileImmediately(scene);
        _miniMapDrawing = Find("MiniMapCamera").GetComponent<GUIManager>()!;
        // Fog is a static setting and the hand-over turns it off, so it is turned on here to make
        // that change visible.
        RenderSettings.Fog = true;
        // Lets the loaded components start before a test calls StartCutScenes.
        _engine.Frame(1.0 / FramesPerSecond);
        _cutScenes = Find("GameManager").GetComponent<CutSceneManager_New>()!;
    }

    public void Dispose()
    {
        // Runs after each test, so an exception that the engine only logged still fails the test.
        Assert.Equal(0, _engine.Log.ExceptionCount);
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>
    /// Throws with the path in the message, so a misspelt path fails by name and cannot pass for a
    /// hidden object.
    /// </summary>
    private SceneObject Find(string path) => _engine.FindPath(path) ?? throw new InvalidOperationException("no " + path);

    private bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>
    /// Asks the tween for its state, not whether the object is active, so the path must name an
    /// object with an OpenCloseTween.
    /// </summary>
    private bool Open(string path) => Find(path).GetComponent<OpenCloseTween>()!.IsOpen;

    /// <summary>Runs frames until this many seconds after the cut-scenes were started.</summary>
    private void RunTo(double seconds)
    {
        // Rounding gives whole frames despite inexact fractions: 27 - 1/60 seconds becomes frame
        // 1619 and 27 becomes frame 1620. A moment already reached runs no frames.
        var target = (int)Math.Round(seconds * FramesPerSecond);
        while (_frames < target)
        {
            _engine.Frame(1.0 / FramesPerSecond);
            _frames++;
        }
    }

    /// <summary>
    /// The player's camera is inactive in the level, so its being active marks the hand-over.
    /// </summary>
    private bool HandedOver => Shown("PlayerCamera");

    private void ClickSkip()
    {
        var button = Find("CutSceneSkip/SkipButton");
        var point = button.GetComponent<RectTransform>()!.ScreenCenter;
        // Confirms that the button is what the pointer would hit at that point, and not something
        // lying over it.
        Assert.Same(button, _engine.GetSystem<UiSystem>().HitTest(point)?.SceneObject);
        var input = _engine.GetSystem<InputSystem>().Scripted;
        input.PressPointer(point);
        // Press and release each get a frame of their own so that the button sees both. Going
        // through RunTo keeps the frame count right, and a click moves time on by two frames.
        RunTo((_frames + 1.0) / FramesPerSecond);
        input.ReleasePointer();
        RunTo((_frames + 1.0) / FramesPerSecond);
    }

    // Mid-phase moments of the three cut-scenes: 1 s shot, 4 s with its camera caption, 2 s fading, 2 s on black.
    [Theory]
    [InlineData(0.5, 1, 0, 0, false)]
    [InlineData(3.0, 1, 1, 0, false)]
    [InlineData(6.0, 1, 0, 0, true)]
    [InlineData(8.0, 1, 0, 1, true)]
    [InlineData(9.5, 2, 0, 0, false)]
    [InlineData(12.0, 2, 2, 0, false)]
    [InlineData(17.0, 2, 0, 2, true)]
    [InlineData(21.0, 3, 3, 0, false)]
    [InlineData(26.5, 3, 0, 3, true)]
    [InlineData(27.5, 0, 0, 0, false)]
    public void Each_cut_scene_shows_its_shot_its_camera_caption_then_its_caption_on_black_behind_the_fade(
        double seconds, int shot, int camCaption, int blackCaption, bool fadeOpen)
    {
        _cutScenes.StartCutScenes(0);
        // Cut-scene n begins at 9 * (n - 1) seconds. The moment 12.0 is thus 3 s into the second,
        // during its camera caption, and 17.0 is 8 s into it, during its caption on black.
        RunTo(seconds);

        for (var n = 1; n <= 3; n++)
        {
            // Numbers start at 1, so a 0 in the test data matches none of the three and means that
            // nothing of that kind is shown.
            Assert.Equal(n == shot, Shown($"CutScene{n}"));
            Assert.Equal(n == camCaption, Open($"CamCaption{n}/Caption"));
            Assert.Equal(n == blackCaption, Shown($"BlackCaption{n}/Caption"));
        }
        Assert.Equal(fadeOpen, Open("HUD/FadePanel"));
    }

    [Fact]
    public void Three_cut_scenes_with_the_default_waits_hand_over_to_play_at_27_seconds()
    {
        _cutScenes.StartCutScenes(0);
        // The last frame before the hand-over: 3 * (1 + 4 + 2 + 2) = 27 seconds, with nothing
        // given back to play yet.
        RunTo(27 - 1.0 / FramesPerSecond);
        Assert.False(HandedOver);
        Assert.False(Open("HUD/Tutorial"));
        Assert.False(_miniMapDrawing.Enabled);
        Assert.True(RenderSettings.Fog);

        RunTo(27);
        Assert.True(HandedOver);
        Assert.True(Open("HUD/Tutorial"));
        Assert.True(_miniMapDrawing.Enabled);
        Assert.False(RenderSettings.Fog);
        Assert.False(Open("HUD/FadePanel"));
        // Each counter has moved past the last index, 2, to the number of cut-scenes.
        Assert.Equal((3, 3, 3), (_cutScenes.currentCutScene, _cutScenes.currentText, _cutScenes.currentTextCam));
    }

    [Fact]
    public void The_first_camera_caption_types_its_story_and_the_shot_plays_its_sound()
    {
        _cutScenes.StartCutScenes(0);
        RunTo(1.5);
        Assert.True(Find("CutScene1").GetComponent<AudioSource>()!.IsPlaying);
        // The camera caption opened at 1 s, so its ten letters have had two seconds to appear.
        RunTo(3);
        Assert.Equal("Night one.", Find("CamCaption1/Caption/Text").GetComponent<Text>()!.Value);
        // The caption on black opens at 7 s, after the shot, the camera caption and the fade.
        RunTo(8);
        Assert.Equal("Later.", Find("BlackCaption1/Caption/Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Skipping_two_seconds_in_lets_the_running_wait_finish_then_passes_each_later_cut_scene_in_about_a_second()
    {
        _cutScenes.StartCutScenes(0);
        RunTo(2);
        Assert.True(Shown("CutSceneSkip/SkipButton"));
        ClickSkip();

        Assert.False(Shown("CutSceneSkip/SkipButton"));
        Assert.True(Open("CutSceneSkip/Cover"));
        // The camera caption's four-second wait began at 1 s and ends at 5 s. The skip does not
        // cut it short, so just before 5 s the caption is still open behind the cover.
        RunTo(4.9);
        Assert.True(Open("CamCaption1/Caption"));
        Assert.True(Open("CutSceneSkip/Cover"));

        // Once that wait is over the second shot comes up, the cover opens the view again and the
        // button returns.
        RunTo(5.1);
        Assert.False(Shown("CutScene1"));
        Assert.True(Shown("CutScene2"));
        Assert.False(Open("CutSceneSkip/Cover"));
        Assert.True(Shown("CutSceneSkip/SkipButton"));
        Assert.Single(_engine.Log.Snapshot(), l => l.Text == "is wait is false");
        Assert.DoesNotContain(_engine.Log.Snapshot(), l => l.Text == "while running");

        // The second cut-scene gives way between 6.0 and 6.2 s and the third between 7.0 and 7.2
        // s, so the hand-over comes some 20 seconds early.
        RunTo(6.0);
        Assert.True(Shown("CutScene2"));
        RunTo(6.2);
        Assert.True(Shown("CutScene3"));
        RunTo(7.0);
        Assert.False(HandedOver);
        RunTo(7.2);
        Assert.True(HandedOver);
        Assert.False(Open("HUD/FadePanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_skip_button_goes_at_the_hand_over_with_the_second_set_named_CutScenes_Vorlek_when_there_is_one(bool withVorlek)
    {
        var vorlek = withVorlek ? _engine.ActiveScene.CreateObject(CutSceneManager_New.VorlekCutScenesName) : null;
        _cutScenes.StartCutScenes(0);
        // The third cut-scene runs from 18 to 27 s, so the button must still be there at 26 s.
        RunTo(26);
        Assert.True(Shown("CutSceneSkip/SkipButton"));
        RunTo(27);

        Assert.False(Shown("CutSceneSkip/SkipButton"));
        // Without a second set the variable is null, and the check passes by its default of false.
        Assert.False(vorlek?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_skip_after_the_hand_over_leaves_play_uncovered()
    {
        _cutScenes.StartCutScenes(0);
        RunTo(27);
        // Called directly because the button has gone by now.
        _cutScenes.stopCoroutine();
        RunTo(30);

        Assert.False(Open("CutSceneSkip/Cover"));
        Assert.False(_cutScenes.isWaited);
        // The waits keep their values of 4 and 2, so this late skip has not shortened them.
        Assert.Equal((4f, 2f), (_cutScenes.waitTime, _cutScenes.waitTime_2));
    }

    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 0 }, new[] { 0, 1 })]
    public void Missing_captions_are_passed_over_and_the_hand_over_keeps_its_time(int[] camCaptions, int[] blackCaptions)
    {
        // The loaded arrays are kept and cut down before the start. One case has no captions at
        // all, the other one camera caption and two on black, so the third cut-scene lacks both in
        // either case.
        var cam = _cutScenes.cutscenes_Texts_Cam;
        var black = _cutScenes.cutscenes_Texts_Black;
        _cutScenes.cutscenes_Texts_Cam = camCaptions.Select(i => cam[i]).ToArray();
        _cutScenes.cutscenes_Texts_Black = blackCaptions.Select(i => black[i]).ToArray();
        _cutScenes.StartCutScenes(0);

        // 21 and 26.5 s are when the third camera caption and the third caption on black would be
        // up. Their time still passes, which keeps the hand-over at 27.
        RunTo(21);
        Assert.False(Open("CamCaption3/Caption"));
        RunTo(26.5);
        Assert.False(Shown("BlackCaption3/Caption"));
        RunTo(27);
        Assert.True(HandedOver);
    }
}
