/*
 * Checks the AdsManager facade against a scripted advert service, which records the calls it gets
 * as text and raises its events when a test says so. Start puts that service into the engine,
 * loads a scene holding one facade and runs a frame; the tests then call the facade or raise
 * events and count the recorded calls. The facade's Instance and its reward listener are static,
 * so they outlive a single test.
 */
using KageCity.Tests;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Services;

namespace KageCity.Game.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Counts callbacks instead of setting a flag, so a reward paid twice shows up as 2.
    /// </summary>
    private sealed class Listener : Behaviour, IRewardedVideoListener
    {
        public int Rewards;
        public void RewardedVideoComplete() => Rewards++;
    }

    /// <summary>
    /// Both scenes create an AdsManager, so moving on to the second brings a rival facade up beside
    /// the first.
    /// </summary>
    private sealed class TwoScenes : ISceneSource
    {
        public int SceneCount => 2;
        public string ScenePath(int buildIndex) => "scene" + buildIndex;
        public int BuildIndexOf(string file) => file == "scene0" ? 0 : 1;
        public void Populate(Scene scene, string file) => scene.CreateObject("Ads").AddComponent<AdsManager>();
    }

    /// <summary>
    /// The service has to be in place before the scene loads, because the facade initialises it
    /// within the one frame run here. An empty dataDirectory means a scratch folder. The service is
    /// not yet reported as initialised on return, so a test that wants that raises the event
    /// itself.
    /// </summary>
    private static (Engine Engine, ScriptedAdvertService Service, AdsManager Ads) Start(string dataDirectory = "")
    {
        var engine = new Engine(new EngineOptions { Scenes = new TwoScenes(), DataDirectory = dataDirectory.Length > 0 ? dataDirectory : TestEnvironment.Scratch("ads") });
        var service = new ScriptedAdvertService();
        engine.GetSystem<AdvertSystem>().Service = service;
        engine.LoadImmediately(0);
        engine.Frame(1.0 / 60);
        return (engine, service, AdsManager.Instance!);
    }

    [Fact]
    public void The_facade_starts_the_service_with_consent_and_loads_both_kinds_once_it_is_up()
    {
        var (_, service, _) = Start();
        Assert.Equal(new[] { "Initialise True" }, service.Calls);
        service.RaiseInitialised();
        Assert.Equal(new[] { "Initialise True", "LoadInterstitial", "LoadRewarded" }, service.Calls);
    }

    [Fact]
    public void A_second_facade_in_the_next_scene_removes_itself_and_the_first_keeps_serving()
    {
        var (engine, service, first) = Start();
        // The two frames leave time for the scene change and for the second facade to remove
        // itself.
        engine.LoadScene(1);
        engine.Frame(1.0 / 60);
        engine.Frame(1.0 / 60);

        Assert.Same(first, AdsManager.Instance);
        Assert.Single(engine.FindObjectsOfType<AdsManager>());
        Assert.Single(service.Calls, "Initialise True");

        AdsManager.Instance!.SHOW_BANNER(AdPlacement.FinalScene);
        Assert.Single(service.BannersOnScreen);
        // One failure must lead to one new request. If the removed facade were still subscribed,
        // the count would be 2.
        service.RaiseInterstitialFailedToLoad();
        Assert.Equal(1, service.Count("LoadInterstitial"));
    }

    [Fact]
    public void Two_banners_in_a_row_leave_one_on_screen_at_the_second_placement()
    {
        var (_, service, ads) = Start();
        ads.SHOW_BANNER(AdPlacement.FinalScene);
        // No hide comes between the two calls, so the second show has to take the first banner
        // down itself.
        ads.SHOW_BANNER(AdPlacement.OnPause);
        var banner = Assert.Single(service.BannersOnScreen);
        Assert.Equal(AdPlacement.OnPause, banner.Placement);
        Assert.Equal(BannerType.Standard, banner.View.Type);
    }

    [Fact]
    public void Hiding_with_no_banner_does_nothing_and_a_hidden_banner_stays_current()
    {
        var (_, service, ads) = Start();
        ads.HIDE_BANNER();
        Assert.DoesNotContain("HideBanner", service.Calls);

        ads.SHOW_BANNER(AdPlacement.MainMenu);
        ads.HIDE_BANNER();
        Assert.Empty(service.BannersOnScreen);
        Assert.NotNull(ads.CurrentBannerView);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_interstitial_shows_only_when_one_is_loaded(bool ready, int shown)
    {
        var (_, service, ads) = Start();
        service.InterstitialReady = ready;
        // Both entry points are tried, hence shown * 2 below: two shows when an advert is ready,
        // none when it is not. Neither call requests a load.
        ads.SHOW_INTERTITIAL(AdPlacement.OnPause);
        ads.CallInterstitialAd(AdPlacement.OnPause);
        Assert.Equal(shown * 2, service.Count("ShowInterstitial"));
        Assert.Equal(0, service.Count("LoadInterstitial"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_load_or_closes_is_requested_again_at_once()
    {
        var (_, service, _) = Start();
        // The initialised event was never raised here, so the two loads counted below come from
        // these two events alone, one each.
        service.RaiseInterstitialFailedToLoad();
        service.RaiseInterstitialClosed();
        Assert.Equal(2, service.Count("LoadInterstitial"));
    }

    [Fact]
    public void A_rewarded_request_with_no_video_ready_asks_for_one_and_shows_the_toast()
    {
        var (engine, service, ads) = Start();
        ads.CallRewardedAd(null);
        Assert.Equal(1, service.Count("LoadRewarded"));
        Assert.Equal(0, service.Count("ShowRewarded"));
        Assert.Equal(AdsManager.NoVideoToast, engine.GetSystem<DeviceSystem>().Toast?.Text);
        Assert.True(engine.Log.Contains("Rewarded Button Clicked... NotRewardedVideoAvailable 4"));
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_rewards_the_listener_once_and_loads_the_next()
    {
        var (engine, service, ads) = Start();
        var listener = engine.ActiveScene.CreateObject("Shop").AddComponent<Listener>();
        service.RewardedReady = true;
        // Asking twice before the video ends must leave one subscription to the completed event.
        // With two, the single completion below would pay the listener twice.
        ads.CallRewardedAd(listener);
        ads.CallRewardedAd(listener);
        Assert.Equal(1, service.SubscriberCountOfRewardedCompleted);
        Assert.Equal(2, service.Count("ShowRewarded onReward"));

        service.RaiseRewardedVideoCompleted();
        Assert.Equal(1, listener.Rewards);
        Assert.Equal(1, service.Count("LoadRewarded"));
    }

    [Fact]
    public void A_completed_video_with_no_listener_is_logged_and_not_rewarded()
    {
        var (engine, service, ads) = Start();
        // The field is static, so a listener left by another test would otherwise be rewarded
        // here.
        AdsManager.RewardedcallbackObj = null;
        service.RewardedReady = true;
        ads.CallRewardedAd(null);
        service.RaiseRewardedVideoCompleted();
        Assert.True(engine.Log.Contains("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code."));
        // Without a listener the completion stops at the log line and requests no further video,
        // unlike the rewarded case above.
        Assert.Equal(0, service.Count("LoadRewarded"));
    }
}
