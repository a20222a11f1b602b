using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.UI;

namespace KageCity.Game.Frontend;

/// <summary>
/// The menu's way into the levels until the front end is built: one button per level, open as far as
/// "LevelsUnlocked" says (the first always), each loading its level's scene.
/// </summary>
public sealed class LevelPicker : Behaviour
{
    /// <summary>The level buttons in play order; button k loads build index k + 1.</summary>
    public Button[] levelButtons = Array.Empty<Button>();

    protected override void OnStart()
    {
        var unlocked = Prefs.GetInt(PrefKeys.LevelsUnlocked, PrefKeys.LevelsUnlockedDefault);
        for (var i = 0; i < levelButtons.Length; i++) levelButtons[i].Interactable = i == 0 || i < unlocked;
    }

    public void Play(int buildIndex)
    {
        // A level left frozen (paused or ended) must not leave the next scene frozen.
        GameTime.TimeScale = 1f;
        Engine!.LoadScene(buildIndex);
    }
}
