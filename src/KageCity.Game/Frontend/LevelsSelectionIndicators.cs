using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Frontend;

/// <summary>Shows the markers of the levels that are open, one per level in play order.</summary>
public sealed class LevelsSelectionIndicators : Behaviour
{
    public SceneObject[] doneIndicator = [];

    protected override void OnStart()
    {
        var unlocked = Prefs.GetInt(PrefKeys.LevelsUnlocked, PrefKeys.LevelsUnlockedDefault);
        for (var i = 0; i < unlocked && i < doneIndicator.Length; i++) doneIndicator[i].SetActive(true);
    }
}
