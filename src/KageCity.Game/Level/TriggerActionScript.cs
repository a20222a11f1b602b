using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Level;

/// <summary>
/// A zone that switches lists of objects on and off when an object with one of its activator tags enters
/// or leaves it. An object in the enter list that carries an open/close tween is an information panel: it
/// opens, the game freezes, and its "Next" button pages through the zone's texts. Closing the panel and
/// lifting the freeze are the panel's own scene wiring.
/// </summary>
public sealed class TriggerActionScript : Behaviour
{
    public enum Action
    {
        Enable = 0,
        Disable = 1,
    }

    /// <summary>The information panel, with the children "PointText" and "Next".</summary>
    public SceneObject? PointUI;
    public string[] PointText = [];

    /// <summary>The page shown.</summary>
    public int text_Index;
    public List<string> activatorTags = new();
    public SceneObject?[] triggerEnterActionObjects = [];
    public Action[] trtriggerEnterActionList = [];
    public bool disableOnTriggerEnter;
    public SceneObject?[] triggerExitActionObjects = [];
    public Action[] trtriggerExitActionList = [];
    public bool disableOnTriggerExit;
    public GameManager? gameManager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!activatorTags.Contains(other.SceneObject.Tag)) return;
        for (var i = 0; i < triggerEnterActionObjects.Length; i++)
        {
            var target = triggerEnterActionObjects[i];
            if (target is null) continue;
            if (target.GetComponent<OpenCloseTween>() is { } panel)
            {
                if (gameManager?.PlayerController is { } controller) controller.TimeScale = 0f;
                if (target == PointUI) ShowPage();
                panel.Toggle();
                Log.Info(other.SceneObject.Name);
            }
            else
            {
                Apply(target, trtriggerEnterActionList, i);
            }
        }
        if (disableOnTriggerEnter) SceneObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!activatorTags.Contains(other.SceneObject.Tag)) return;
        for (var i = 0; i < triggerExitActionObjects.Length; i++)
        {
            if (triggerExitActionObjects[i] is { } target) Apply(target, trtriggerExitActionList, i);
        }
        if (disableOnTriggerExit) SceneObject.SetActive(false);
    }

    /// <summary>The panel's "Next" button: the next page, until the last one.</summary>
    public void UpdatePointText()
    {
        (gameManager?.uicontroller ?? SceneObject.Find(LevelNames.UIController)?.GetComponent<UIController>())?.PlayButtonPress();
        if (text_Index >= PointText.Length - 1) return;
        text_Index = Math.Max(0, text_Index + 1);
        ShowPage();
    }

    // An action list shorter than its object list leaves the extra objects alone, as any other value would.
    private static void Apply(SceneObject target, Action[] actions, int position)
    {
        if (position >= actions.Length) return;
        switch (actions[position])
        {
            case Action.Enable: target.SetActive(true); break;
            case Action.Disable: target.SetActive(false); break;
        }
    }

    // The panel opens on the zone's current page, so that the pages are written once, here; "Next" shows
    // only while there is a page after it.
    private void ShowPage()
    {
        if (PointUI is null || text_Index < 0 || text_Index >= PointText.Length) return;
        if (PointUI.FindChild(LevelNames.InfoPageText)?.GetComponent<Text>() is { } text) text.Value = PointText[text_Index];
        PointUI.FindChild(LevelNames.InfoNextButton)?.SetActive(text_Index < PointText.Length - 1);
    }
}
