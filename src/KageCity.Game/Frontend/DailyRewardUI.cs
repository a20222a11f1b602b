using System.Globalization;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Game.Frontend;

/// <summary>One day's cell in the daily-rewards window: its day, its reward, and a tint for its state.</summary>
public sealed class DailyRewardUI : Behaviour
{
    public enum DailyRewardState
    {
        UNCLAIMED_AVAILABLE = 0,
        UNCLAIMED_UNAVAILABLE = 1,
        CLAIMED = 2,
    }

    public static readonly Colour AvailableTint = new(1f, 1f, 1f, 1f);
    public static readonly Colour UnavailableTint = new(144f / 255f, 144f / 255f, 144f / 255f, 1f);

    /// <summary>Writes the unit after the amount ("100 Coins") instead of the amount alone.</summary>
    public bool showRewardName;

    public Text? textDay;
    public Text? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public int day;
    public Reward? reward;
    public DailyRewardState state;

    public void Initialize()
    {
        if (textDay is not null) textDay.Value = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        if (reward is null) return;
        if (textReward is not null) textReward.Value = RewardText(reward, showRewardName);
        if (imageReward is not null && reward.sprite is not null) imageReward.Sprite = reward.sprite;
    }

    public void Refresh()
    {
        if (imageRewardBackground is null) return;
        switch (state)
        {
            case DailyRewardState.UNCLAIMED_AVAILABLE: imageRewardBackground.Colour = AvailableTint; break;
            case DailyRewardState.UNCLAIMED_UNAVAILABLE: imageRewardBackground.Colour = UnavailableTint; break;
        }
    }

    /// <summary>The amount with or without its unit, or the unit alone for a reward of no amount.</summary>
    public static string RewardText(Reward reward, bool withName)
    {
        if (reward.reward < 1) return reward.unit;
        var amount = reward.reward.ToString(CultureInfo.InvariantCulture);
        return withName ? amount + " " + reward.unit : amount;
    }
}
