using KageCity.Game.Navigation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Level;

/// <summary>
/// The older zone: it fires scene events when an object with one of its activator tags enters or leaves,
/// and types its panel's pages out one at a time. A zone with a sound is a step of the guidance path:
/// reaching it hides the current leg of the route with a chime.
/// </summary>
public sealed class TriggerActionScript_Old : Behaviour
{
    /// <summary>The information panel, with the children "PointText" (typed by its AutoType) and "Next".</summary>
    public SceneObject? PointUI;
    public string[] PointText = [];
    public int text_Index;
    public List<string> activatorTags = new();
    public SceneEvent TriggerEnter_Events = new();
    public SceneEvent TriggerExit_Events = new();
    public UIController? uicontroller;

    protected override void OnStart() => uicontroller = SceneObject.Find(LevelNames.UIController)?.GetComponent<UIController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!activatorTags.Contains(other.SceneObject.Tag)) return;
        TriggerEnter_Events.Invoke();
        if (GetComponent<AudioSource>() is { Clip: not null } sound)
        {
            Engine!.FindObjectOfType<ArrowPath>()?.DisableCurrent();
            sound.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (activatorTags.Contains(other.SceneObject.Tag)) TriggerExit_Events.Invoke();
    }

    /// <summary>The panel's "Next" button: types the next page, until the last one.</summary>
    public void UpdatePointText()
    {
        uicontroller?.PlayButtonPress();
        var typist = PointUI?.FindChild(LevelNames.InfoPageText)?.GetComponent<AutoType>();
        typist?.StopSequence(nameof(AutoType.PlayText));
        if (text_Index >= PointText.Length - 1) return;
        text_Index = Math.Max(0, text_Index + 1);
        typist?.StartSequence(nameof(AutoType.PlayText), PointText[text_Index]);
        if (text_Index == PointText.Length - 1) PointUI?.FindChild(LevelNames.InfoNextButton)?.SetActive(false);
    }
}
