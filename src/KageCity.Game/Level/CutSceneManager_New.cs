using System.Collections;
using KageCity.Game.Navigation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Level;

/// <summary>
/// Plays the level's opening cut-scenes one after another, each with a caption over the camera view and a
/// caption on black, lets the player skip them and hands over to play.
/// </summary>
public sealed class CutSceneManager_New : Behaviour
{
    /// <summary>An extra cut-scene set some levels carry; it goes, with the skip button, at the hand-over.</summary>
    public const string VorlekCutScenesName = LevelNames.CutScenesVorlek;

    public bool hasCutscene;
    public SceneObject[] Intro_CutScenes = [];
    public SceneObject[] cutscenes_Texts_Black = [];
    public OpenCloseTween[] cutscenes_Texts_Cam = [];
    public int currentCutScene;
    public int currentText;
    public int currentTextCam;

    public UIController? uicontroller;

    public float waitTime = 4f;
    public float waitTime_2 = 2f;
    public OpenCloseTween? SkipFadePanel;
    public bool isWaited;
    public bool isSkipRequired;
    public SceneObject? skipBtn;

    protected override void OnStart() => FindUiController();

    private void FindUiController() => uicontroller = SceneObject.Find(LevelNames.UIController)?.GetComponent<UIController>();

    /// <summary>Starts the cut-scene sequence at this cut-scene.</summary>
    public void StartCutScenes(int cutSceneNo)
    {
        // The intro may reach here in the same frame this component would start.
        if (uicontroller is null) FindUiController();
        StartSequence(PlayCutScenes(cutSceneNo));
    }

    /// <summary>The skip button's click: the remaining waits pass at once.</summary>
    public void stopCoroutine()
    {
        // With no cut-scene left to end, the skip cover would never close again.
        if (currentCutScene >= Intro_CutScenes.Length) return;
        StartSequence(Skip());
    }

    private IEnumerator PlayCutScenes(int cutSceneNo)
    {
        var cutScene = At(Intro_CutScenes, cutSceneNo);
        cutScene?.SetActive(true);
        if (isSkipRequired) skipBtn?.SetActive(true);
        yield return Wait.Seconds(1f);

        var camCaption = At(cutscenes_Texts_Cam, currentTextCam);
        camCaption?.Toggle();
        cutScene?.GetComponent<AudioSource>()?.Play();
        yield return Wait.Seconds(waitTime);

        camCaption?.Toggle();
        uicontroller?.FadePanel?.Toggle();
        yield return Wait.Seconds(waitTime_2);

        var blackCaption = At(cutscenes_Texts_Black, currentText);
        blackCaption?.SetActive(true);
        yield return Wait.Seconds(waitTime_2);

        blackCaption?.SetActive(false);
        cutScene?.SetActive(false);
        uicontroller?.FadePanel?.Toggle();
        currentCutScene++;
        currentText++;
        currentTextCam++;
        isWaited = false;

        if (currentCutScene >= Intro_CutScenes.Length) HandOverToPlay();
        else StartSequence(PlayCutScenes(currentCutScene));
    }

    private void HandOverToPlay()
    {
        GetComponent<GameManager>()?.player_Cam?.SetActive(true);
        uicontroller?.Tutorial_Intro_Panel?.Toggle();
        if (SceneObject.Find(LevelNames.MiniMapCamera)?.GetComponent<GUIManager>() is { } miniMapDrawing) miniMapDrawing.Enabled = true;
        // The skip button goes in every level, not only with the second set: a skip during play has nothing to end.
        skipBtn?.SetActive(false);
        SceneObject.Find(VorlekCutScenesName)?.SetActive(false);
        // The levels switch fog on for the cut-scenes; play runs without it.
        RenderSettings.Fog = false;
    }

    private IEnumerator Skip()
    {
        skipBtn?.SetActive(false);
        isWaited = true;
        waitTime = 0f;
        waitTime_2 = 0f;
        SkipFadePanel?.Toggle();
        // The wait is not logged frame by frame: that filled the log for the rest of the cut-scene.
        while (isWaited) yield return null;
        Log.Info("is wait is false");
        SkipFadePanel?.Toggle();
    }

    private static T? At<T>(T[] items, int index) where T : class =>
        index >= 0 && index < items.Length ? items[index] : null;
}
