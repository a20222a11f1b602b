using System.Collections;
using KageCity.Game.Level;
using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>
/// The main menu. For now only what the boot and the daily-rewards window rely on: the main panel the boot
/// shows on later visits, the fade it lifts when the menu starts, the daily-rewards window it switches on
/// 1.5 s later, and the flag a level sets so that the next visit opens on character select. The panels,
/// the carousel and level select come with the rest of the front end.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const float DailyRewardsDelaySeconds = 1.5f;

    public SceneObject? MMPanel;
    public SceneObject? dailyRewards;
    public SceneObject? fc;

    private static readonly SharedValue<bool> jumpToCharacterSelectionFlag = new(false);

    /// <summary>Set by the next-level loading; once set it stays set for the rest of the run.</summary>
    public static bool jumpToCharacterSelection
    {
        get => jumpToCharacterSelectionFlag.Value;
        set => jumpToCharacterSelectionFlag.Value = value;
    }

    protected override void OnStart()
    {
        fc?.GetComponent<FadeController>()?.FadeInOut(false);
        MMPanel?.SetActive(true);
        StartSequence(nameof(ShowDailyRewards));
    }

    public IEnumerator ShowDailyRewards()
    {
        yield return Wait.Seconds(DailyRewardsDelaySeconds);
        dailyRewards?.SetActive(true);
    }
}
