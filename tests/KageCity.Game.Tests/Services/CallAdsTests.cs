/*
 * Tries the advert controls from end to end: CallAds asks AdsManager, which asks
 * HouseAdvertService, and the parts of the advert screen are then looked up by path and checked.
 * The constructor builds the engine, the scene and a headless host, and time passes only when a
 * test runs frames or seconds on that host. Most tests first wait UntilLoaded, so that both kinds
 * of advert are ready. Dispose also checks that no exception was logged, which makes that a
 * condition of each test.
 */
using KageCity.Tests;
using System.Numerics;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Services;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Services;

/// <summary>The advert test controls against the house advert service, on the headless host, as a person would try them.</summary>
public sealed class CallAdsTests : IDisposable
{
    /// <summary>
    /// Put into the reward text when the scene is built; finding it there later proves that no
    /// reward was given.
    /// </summary>
    private const string Untouched = "No reward yet";

    // Initialised after half a second, both kinds loaded a second later.
    private const double UntilLoaded = HouseAdvertService.InitialiseSeconds + HouseAdvertService.LoadSeconds + 0.2;

    private sealed class TesterScene : ISceneSource
    {
        public int SceneCount => 1;
        public string ScenePath(int buildIndex) => "adverts";
        public int BuildIndexOf(string file) => 0;

        public void Populate(Scene scene, string file)
        {
            scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            var tester = scene.CreateObject("Tester");
            tester.AddComponent<Canvas>();
            // The text is a child of the canvas object and is handed to CallAds below, which
            // writes the reward message into it.
            var text = scene.CreateObject("RewardText", tester.Transform).AddComponent<Text>();
            text.Value = Untouched;
            tester.AddComponent<CallAds>().rewardText = text;
        }
    }

    private readonly string directory = TestEnvironment.Scratch("callads");
    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly HouseAdvertService service;
    private readonly CallAds callAds;

    /// <summary>
    /// Order matters: the service goes in before the scene loads, so the facade starts this one,
    /// and CallAds can be found only once the scene exists. A fill rate of 1 lets the load requests
    /// succeed, and the fixed seed keeps runs alike.
    /// </summary>
    public CallAdsTests()
    {
        engine = new Engine(new EngineOptions { Seed = 11, Scenes = new TesterScene(), DataDirectory = directory, Headless = true });
        service = new HouseAdvertService(engine.Options.Seed, fillRate: 1f);
        engine.GetSystem<AdvertSystem>().Service = service;
        engine.LoadImmediately(0);
        host = new HeadlessHost(engine);
        callAds = engine.FindObjectOfType<CallAds>()!;
    }

    /// <summary>
    /// xUnit reports a failed assertion here as a failure of the test that has just run.
    /// </summary>
    public void Dispose()
    {
        Assert.Equal(0, engine.Log.ExceptionCount);
        engine.Shutdown();
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    private string RewardText => callAds.rewardText!.Value;

    /// <summary>
    /// Also finds parts that are hidden: the tests read ActiveInHierarchy on an advert after it has
    /// closed. A wrong path gives null, which fails at the first use.
    /// </summary>
    private SceneObject Part(string path) => engine.FindPath(AdvertScreen.ObjectName + "/" + path)!;

    /// <summary>
    /// Asks the interface whether the part is really shown, which is a stronger check than finding
    /// the object.
    /// </summary>
    private bool Shown(string path) => engine.GetSystem<UiSystem>().IsShown(Part(path));

    private string TextOf(string path) => Part(path).GetComponent<Text>()!.Value;

    /// <summary>Presses and lets go at the centre of a part of the advert screen, through the interface's hit-testing.</summary>
    private void Click(string path)
    {
        var ui = engine.GetSystem<UiSystem>();
        var pointer = engine.GetSystem<InputSystem>();
        // Layout runs first, so that the centre read below matches the current screen size.
        ui.Layout(pointer.ScreenSize);
        var centre = Part(path).GetComponent<RectTransform>()!.ScreenCenter;
        pointer.Scripted.PressPointer(centre);
        // Press and release get a frame each, so the interface sees the pointer go down and then
        // come up.
        host.RunFrames(1);
        pointer.Scripted.ReleasePointer();
        host.RunFrames(1);
    }

    [Fact]
    public void Asking_for_a_reward_with_no_video_ready_shows_the_toast_and_loads_one()
    {
        // With a fill rate of 0 the first loads bring nothing, so the wait ends with no video
        // ready.
        service.FillRate = 0f;
        host.RunSeconds(UntilLoaded);
        Assert.False(service.RewardedLoaded);

        // Restored before the request, because that request starts the load which has to succeed
        // further down.
        service.FillRate = 1f;
        callAds.CallRewardedAd();
        host.RunFrames(1);

        Assert.True(Shown("Toast"));
        Assert.Equal(AdsManager.NoVideoToast, TextOf("Toast/Text"));
        Assert.False(Part("Rewarded").ActiveInHierarchy);
        Assert.Equal(Untouched, RewardText);

        // The request loaded a video: the same control now plays it.
        host.RunSeconds(HouseAdvertService.LoadSeconds + 0.1);
        Assert.True(service.RewardedLoaded);
        callAds.CallRewardedAd();
        host.RunFrames(1);
        Assert.True(Shown("Rewarded"));
    }

    [Fact]
    public void A_video_watched_to_the_end_rewards_through_the_listener_and_the_next_is_loaded()
    {
        host.RunSeconds(UntilLoaded);
        callAds.CallRewardedAd();
        host.RunFrames(1);
        Assert.True(Shown("Rewarded"));
        // One frame in, the countdown still shows the full number of seconds.
        Assert.Equal($"Reward in {(int)HouseAdvertService.RewardedSeconds} s", TextOf("Rewarded/Countdown"));
        Assert.Equal(Untouched, RewardText);

        // The extra tenth of a second carries the run past the end of the video instead of
        // stopping right on it.
        host.RunSeconds(HouseAdvertService.RewardedSeconds + 0.1);

        Assert.Equal(CallAds.RewardGiven, RewardText);
        Assert.False(Part("Rewarded").ActiveInHierarchy);
        host.RunSeconds(HouseAdvertService.LoadSeconds + 0.1);
        Assert.True(service.RewardedLoaded);
    }

    [Fact]
    public void A_video_closed_early_gives_nothing()
    {
        host.RunSeconds(UntilLoaded);
        callAds.CallRewardedAd();
        host.RunSeconds(2);
        Assert.True(Part("Rewarded/Close").GetComponent<Button>()!.Interactable);

        Click("Rewarded/Close");
        Assert.False(Part("Rewarded").ActiveInHierarchy);
        // Runs on for a whole video length, past the moment when the reward would have come if the
        // countdown had continued behind the closed screen.
        host.RunSeconds(HouseAdvertService.RewardedSeconds);

        Assert.Equal(Untouched, RewardText);
        Assert.False(engine.Log.Contains("Rewarded Video Complete"));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_closing_it_loads_the_next()
    {
        host.RunSeconds(UntilLoaded);
        callAds.CallIntAd();
        host.RunFrames(1);
        Assert.True(Shown("Interstitial"));
        Assert.Equal($"Close in {(int)HouseAdvertService.InterstitialSeconds}", TextOf("Interstitial/Countdown"));

        // This click comes before the countdown is over and must have no effect; the same click
        // after it closes the advert.
        Click("Interstitial/Close");
        Assert.True(Shown("Interstitial"));

        host.RunSeconds(HouseAdvertService.InterstitialSeconds);
        Click("Interstitial/Close");
        Assert.False(Part("Interstitial").ActiveInHierarchy);
        // The advert just shown is used up, and the next one is ready only after LoadSeconds, so
        // there is a moment with none loaded.
        Assert.False(service.InterstitialLoaded);

        host.RunSeconds(HouseAdvertService.LoadSeconds + 0.1);
        Assert.True(service.InterstitialLoaded);
        callAds.CallIntAd();
        host.RunFrames(1);
        Assert.True(Shown("Interstitial"));
    }

    [Fact]
    public void The_banner_controls_leave_one_strip_at_the_second_placements_edge()
    {
        var screen = engine.GetSystem<InputSystem>().ScreenSize;
        callAds.CallBannerAd();
        host.RunFrames(1);
        Assert.True(Shown("Banner"));
        // The first strip touches the screen edge where Y is 0. The second must touch the opposite
        // one, where its YMax equals the screen height.
        Assert.Equal(0f, Part("Banner").GetComponent<RectTransform>()!.ScreenRect.Y, 2);

        callAds.CallBigBannerAd();
        host.RunFrames(1);

        Assert.True(Shown("Banner"));
        Assert.Equal(screen.Y, Part("Banner").GetComponent<RectTransform>()!.ScreenRect.YMax, 2);
        // Counts active strips only, so a hidden one left from the first placement would be
        // allowed.
        Assert.Single(engine.AllObjects(), o => o.Name == "Banner" && o.ActiveInHierarchy);
        Assert.Equal(AdPlacement.OnFailure, service.Banner!.Value.Placement);
        // Facade and service must hold the very same view object, or a later hide would act on the
        // wrong banner.
        Assert.Same(AdsManager.Instance!.CurrentBannerView, service.Banner!.Value.View);
    }
}
