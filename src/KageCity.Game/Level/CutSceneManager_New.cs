using System.Collections;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Level;

/// <summary>
/// Plays the level's opening cut-scenes one after another, each with a caption over the camera view and a
/// caption on black, lets the player skip them and hands over to play.
/// </summary>
public sealed class CutSceneManager_New : Behaviour
{
    public const string MiniMapCameraName = "MiniMapCamera";
    public const string MiniMapDrawingName = "GUIManager";
    public const string VorlekCutScenesName = "CutScenes_Vorlek";

    public bool hasCutscene;
    public SceneObject[] Intro_CutScenes = [];
    public SceneObject[] cutscenes_Texts_Black = [];
    public OpenCloseTween[] cutscenes_Texts_Cam = [];
    public int currentCutScene;
    public int currentText;
    public int currentTextCam;

    // Becomes the level's UIController once that component is in the build.
    public Behaviour? uicontroller;

    public float waitTime = 4f;
    public float waitTime_2 = 2f;
    public OpenCloseTween? SkipFadePanel;
    public bool isWaited;
    public bool isSkipRequired;
    public SceneObject? skipBtn;

    protected override void OnStart() => FindUiController();

    /// <summary>Starts the cut-scene sequence at this cut-scene.</summary>
    public void StartCutScenes(int cutSceneNo) => StartSequence(PlayCutScenes(cutSceneNo));

    /// <summary>The skip button's click: the remaining waits pass at once.</summary>
    public void stopCoroutine() => StartSequence(Skip());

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
        FadePanel()?.Toggle();
        yield return Wait.Seconds(waitTime_2);

        var blackCaption = At(cutscenes_Texts_Black, currentText);
        blackCaption?.SetActive(true);
        yield return Wait.Seconds(waitTime_2);

        blackCaption?.SetActive(false);
        cutScene?.SetActive(false);
        FadePanel()?.Toggle();
        currentCutScene++;
        currentText++;
        currentTextCam++;
        isWaited = false;

        if (currentCutScene >= Intro_CutScenes.Length) HandOverToPlay();
        else StartSequence(PlayCutScenes(currentCutScene));
    }

    private void HandOverToPlay()
    {
        PlayerCamera()?.SetActive(true);
        TutorialPanel()?.Toggle();
        if (SceneObject.Find(MiniMapCameraName)?.GetComponent(MiniMapDrawingName) is Behaviour miniMapDrawing) miniMapDrawing.Enabled = true;
        var vorlek = SceneObject.Find(VorlekCutScenesName);
        if (vorlek is not null)
        {
            skipBtn?.SetActive(false);
            vorlek.SetActive(false);
        }
        // Fog: the levels switch it on for the cut-scenes; play runs without it. Write RenderSettings.Fog = false
        // here once the renderer's settings are in the build.
    }

    private IEnumerator Skip()
    {
        skipBtn?.SetActive(false);
        isWaited = true;
        waitTime = 0f;
        waitTime_2 = 0f;
        SkipFadePanel?.Toggle();
        while (isWaited)
        {
            yield return null;
            Log.Info("while running");
        }
        Log.Info("is wait is false");
        SkipFadePanel?.Toggle();
    }

    private static T? At<T>(T[] items, int index) where T : class =>
        index >= 0 && index < items.Length ? items[index] : null;

    private void FindUiController() { }

    private OpenCloseTween? FadePanel() => null;

    private OpenCloseTween? TutorialPanel() => null;

    private SceneObject? PlayerCamera() => null;
}
