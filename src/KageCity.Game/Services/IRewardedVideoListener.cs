namespace KageCity.Game.Services;

/// <summary>Told when a rewarded video was watched to the end; the reward is whatever it does.</summary>
public interface IRewardedVideoListener
{
    void RewardedVideoComplete();
}
