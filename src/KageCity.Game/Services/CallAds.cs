using KageCity.Platform.Core;
using KageCity.Platform.Services;
using KageCity.Platform.UI;

namespace KageCity.Game.Services;

/// <summary>
/// The advert test component: test controls in the scene call these to try every advert flow through
/// the facade, and it is the rewarded video's listener.
/// </summary>
public sealed class CallAds : Behaviour, IRewardedVideoListener
{
    public const string RewardGiven = "Reward Given via Listener";

    public Text? rewardText;

    public void CallIntAd() => AdsManager.Instance?.SHOW_INTERTITIAL(AdPlacement.MainMenu);

    public void CallRewardedAd() => AdsManager.Instance?.CallRewardedAd(this);

    public void CallBannerAd() => AdsManager.Instance?.SHOW_BANNER(AdPlacement.SelectionScene);

    public void CallBigBannerAd() => AdsManager.Instance?.SHOW_BANNER(AdPlacement.OnFailure);

    public void RewardedVideoComplete()
    {
        if (rewardText is not null) rewardText.Value = RewardGiven;
    }
}
