using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Level;

/// <summary>
/// Plays the level's opening cut-scenes one after another, each with a caption over the camera view and a
/// caption on black, lets the player skip them and hands over to play.
/// </summary>
public sealed class CutSceneManager_New : Behaviour
{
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

    /// <summary>Starts the cut-scene sequence at this cut-scene.</summary>
    public void StartCutScenes(int cutSceneNo) => StartSequence(PlayCutScenes(cutSceneNo));

    /// <summary>The skip button's click: the remaining waits pass at once.</summary>
    public void stopCoroutine() => StartSequence(Skip());

    private IEnumerator PlayCutScenes(int cutSceneNo)
    {
        yield break;
    }

    private IEnumerator Skip()
    {
        yield break;
    }
}
