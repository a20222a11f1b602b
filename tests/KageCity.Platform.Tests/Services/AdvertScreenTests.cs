/*
 * Drives the house advert service and the screen that displays it through a headless engine, and
 * checks what a player would see and could press. The constructor loads scene 0, initialises the
 * service with consent and runs frames past its initialise delay, so each test starts with a
 * service that can load adverts. A test then calls the service, moves time on with Seconds or
 * single frames, and inspects the parts found under AdvertScreen.ObjectName. Tests run a frame
 * between a service call and the look at the screen, because the screen follows the service frame
 * by frame. Dispose ends each test by requiring an engine log without exceptions.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Services;
using KageCity.Platform.UI;

namespace KageCity.Platform.Tests.Services;

public sealed class AdvertScreenTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private sealed class TwoScenes : ISceneSource
    {
        public int SceneCount => 2;
        public string ScenePath(int buildIndex) => "scene" + buildIndex;
        /// <summary>
        /// Any name other than scene0 gives index 1, which is enough for the two paths ScenePath
        /// produces.
        /// </summary>
        public int BuildIndexOf(string file) => file == "scene0" ? 0 : 1;
        public void Populate(Scene scene, string file) => scene.CreateObject("Stage" + file);
    }

    private readonly Engine engine;
    private readonly HouseAdvertService service;

    public AdvertScreenTests()
    {
        engine = new Engine(new EngineOptions { Seed = 7, Scenes = new TwoScenes(), Headless = true });
        // LoadAndShow has no branch for a load that brings no advert, so the tests depend on loads
        // being filled at this rate.
        service = new HouseAdvertService(engine.Options.Seed, fillRate: 1f);
        // Time reaches the service only through engine frames, so it has to be in the advert
        // system before the wait below begins.
        engine.GetSystem<AdvertSystem>().Service = service;
        engine.LoadImmediately(0);
        service.Initialise(userConsent: true);
        // The extra 0.1 carries the wait clearly past the delay instead of ending on its boundary.
        Seconds(HouseAdvertService.InitialiseSeconds + 0.1);
    }

    /// <summary>
    /// xUnit calls this after each test, so an exception that the engine caught and logged still
    /// fails the test that caused it.
    /// </summary>
    public void Dispose() => Assert.Equal(0, engine.Log.ExceptionCount);

    private void Seconds(double seconds)
    {
        // Part frames round up so that the wait is not cut short: 0.51 seconds is 30.6 frames and
        // runs 31.
        var frames = (int)Math.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    private ScriptedInputSource Pointer => engine.GetSystem<InputSystem>().Scripted;
    private UiSystem Ui => engine.GetSystem<UiSystem>();

    /// <summary>
    /// Throws with the path when a part does not exist, so a wrong path cannot pass for a hidden
    /// part. Inactive parts are found too, which the checks on ActiveInHierarchy need.
    /// </summary>
    private SceneObject Part(string path) => engine.FindPath(AdvertScreen.ObjectName + "/" + path) ?? throw new InvalidOperationException($"no {path}");

    private bool Shown(string path) => Ui.IsShown(Part(path));

    /// <summary>
    /// The press and the release get a frame each, so the interface sees the pointer go down and
    /// then come up.
    /// </summary>
    private void Click(Vector2 point)
    {
        Pointer.PressPointer(point);
        engine.Frame(Frame);
        Pointer.ReleasePointer();
        engine.Frame(Frame);
    }

    private void ClickCentreOf(string path)
    {
        // Rectangles are laid out for the current screen size first, so that the centre read below
        // is up to date.
        Ui.Layout(engine.GetSystem<InputSystem>().ScreenSize);
        Click(Part(path).GetComponent<RectTransform>()!.ScreenCenter);
    }

    private void LoadAndShow(AdvertKind kind)
    {
        if (kind == AdvertKind.Interstitial) service.LoadInterstitial();
        else service.LoadRewarded();
        // Showing comes only after the load time has passed; the service must already be
        // initialised.
        Seconds(HouseAdvertService.LoadSeconds + 0.1);
        if (kind == AdvertKind.Interstitial) service.ShowInterstitial(AdPlacement.OnPause);
        else service.ShowRewarded(AdPlacement.onReward);
        // One frame lets the screen pick up the advert while nearly the whole countdown is still
        // left.
        engine.Frame(Frame);
    }

    [Fact]
    public void An_interstitial_counts_down_and_its_close_control_works_only_once_the_countdown_ends()
    {
        var closed = 0;
        service.InterstitialClosed += () => closed++;
        LoadAndShow(AdvertKind.Interstitial);

        Assert.True(Shown("Interstitial/Panel/Logo"));
        Assert.Equal("KageCity", Part("Interstitial/Panel/Logo").GetComponent<Text>()!.Value);
        Assert.Equal(service.Showing!.Advert.Headline, Part("Interstitial/Panel/Headline").GetComponent<Text>()!.Value);
        // A frame has already passed, yet the full number is expected: a second that has only
        // begun to run down still counts as whole.
        Assert.Equal($"Close in {(int)HouseAdvertService.InterstitialSeconds}", Part("Interstitial/Countdown").GetComponent<Text>()!.Value);
        Assert.False(Part("Interstitial/Close").GetComponent<Button>()!.Interactable);

        Seconds(2);
        Assert.Equal($"Close in {(int)HouseAdvertService.InterstitialSeconds - 2}", Part("Interstitial/Countdown").GetComponent<Text>()!.Value);
        // The early click lands on the close control while it is not interactable, and must
        // neither hide the advert nor raise the closed event.
        ClickCentreOf("Interstitial/Close");
        Assert.True(Shown("Interstitial"));
        Assert.Equal(0, closed);

        // The frame in LoadAndShow and the two in the early click come on top of 2 +
        // (InterstitialSeconds - 2), so this ends about three frames past the countdown.
        Seconds(HouseAdvertService.InterstitialSeconds - 2);
        Assert.Equal("", Part("Interstitial/Countdown").GetComponent<Text>()!.Value);
        Assert.True(Part("Interstitial/Close").GetComponent<Button>()!.Interactable);
        ClickCentreOf("Interstitial/Close");

        Assert.False(Part("Interstitial").ActiveInHierarchy);
        Assert.Null(service.Showing);
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(AdvertKind.Interstitial)]
    [InlineData(AdvertKind.Rewarded)]
    public void Nothing_under_a_full_screen_advert_takes_the_pointer(AdvertKind kind)
    {
        // The game's own interface: one button over the whole window.
        var hud = engine.ActiveScene.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        var cover = engine.ActiveScene.CreateObject("Everywhere", hud.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        var clicks = 0;
        cover.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var screen = engine.GetSystem<InputSystem>().ScreenSize;
        var corner = new Vector2(40f, 40f);

        LoadAndShow(kind);
        // One click near the window's edge and one in the middle: the advert has to hold the
        // pointer over the whole window, not just over its panel.
        Click(corner);
        Click(screen / 2f);
        Assert.Equal(0, clicks);

        // A video ends by itself; an interstitial waits for its close control.
        Seconds(HouseAdvertService.RewardedSeconds + 0.2);
        if (kind == AdvertKind.Interstitial) ClickCentreOf("Interstitial/Close");
        // The same corner click must count once the advert has gone, which shows that the zero
        // above was the advert's doing and not a button that never worked.
        Click(corner);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(AdvertKind.Interstitial)]
    [InlineData(AdvertKind.Rewarded)]
    public void Keys_buttons_and_axes_do_not_reach_the_game_under_a_full_screen_advert(AdvertKind kind)
    {
        var input = engine.GetSystem<InputSystem>();
        LoadAndShow(kind);
        // D is held, not just pressed, so it is still down after the advert is hidden and can then
        // show as an axis value of 1.
        Pointer.HoldKey(Key.D);
        Pointer.PressKey(Key.J);
        engine.Frame(Frame);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetButton(InputName.RB));

        service.HideAll();
        Seconds(0.1);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(AdvertKind.Interstitial)]
    [InlineData(AdvertKind.Rewarded)]
    public void Hiding_every_advert_takes_down_one_still_counting_down(AdvertKind kind)
    {
        var closed = 0;
        var completed = 0;
        service.InterstitialClosed += () => closed++;
        service.RewardedVideoCompleted += () => completed++;
        // With a banner up as well, HideAll has to clear both the strip and the full screen
        // advert.
        service.ShowBanner(new BannerView { Id = 5 }, AdPlacement.OnPause);
        LoadAndShow(kind);
        if (kind == AdvertKind.Interstitial) Assert.False(service.Showing!.CanClose);

        service.HideAll();
        engine.Frame(Frame);

        Assert.Null(service.Showing);
        // The kind's own name is used as the part's path, so the enum values and the object names
        // have to stay the same.
        Assert.False(Part(kind.ToString()).ActiveInHierarchy);
        Assert.False(Part("Banner").ActiveInHierarchy);
        // A hidden interstitial counts as closed, so the next one is asked for; a hidden video rewards nothing.
        Assert.Equal(kind == AdvertKind.Interstitial ? 1 : 0, closed);
        // Waits past the full length of a video, so a completion that still arrived after the
        // hiding would be counted.
        Seconds(HouseAdvertService.RewardedSeconds + 0.2);
        Assert.Equal(0, completed);
    }

    [Theory]
    [InlineData(AdvertKind.Interstitial)]
    [InlineData(AdvertKind.Rewarded)]
    public void A_full_screen_advert_counts_down_in_real_time_while_the_game_is_frozen(AdvertKind kind)
    {
        var completed = 0;
        service.RewardedVideoCompleted += () => completed++;
        // Time is frozen before the load, so the load delay as well as the countdown has to run on
        // real time.
        engine.Clock.TimeScale = 0f;
        LoadAndShow(kind);

        Seconds((kind == AdvertKind.Interstitial ? HouseAdvertService.InterstitialSeconds : HouseAdvertService.RewardedSeconds) + 0.2);

        if (kind == AdvertKind.Interstitial)
        {
            Assert.True(Part("Interstitial/Close").GetComponent<Button>()!.Interactable);
            ClickCentreOf("Interstitial/Close");
        }
        else
        {
            // A video completes and goes away with no click; only the interstitial needs its close
            // control pressed.
            Assert.Equal(1, completed);
        }
        Assert.Null(service.Showing);
        Assert.False(Part(kind.ToString()).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(AdPlacement.MainMenu, false)]
    [InlineData(AdPlacement.SelectionScene, false)]
    [InlineData(AdPlacement.FinalScene, true)]
    [InlineData(AdPlacement.OnFailure, true)]
    [InlineData(AdPlacement.OnPause, true)]
    public void A_banner_is_a_centred_strip_at_the_edge_its_placement_calls_for(AdPlacement placement, bool top)
    {
        // Keeps the 16 to 9 shape of the 1024 by 576 canvas at a larger size, so one scale serves
        // both directions.
        engine.GetSystem<InputSystem>().VirtualScreenSize = new Vector2(1280f, 720f);
        service.ShowBanner(new BannerView { Id = 1 }, placement);
        engine.Frame(Frame);

        Assert.True(Shown("Banner"));
        var rect = Part("Banner").GetComponent<RectTransform>()!.ScreenRect;
        // 1280 / 1024 is 1.25, so each canvas unit covers 1.25 pixels, and the strip's centre
        // belongs at 1280 / 2 = 640.
        var scale = 1280f / 1024f;
        Assert.Equal(AdvertScreen.BannerSize.X * scale, rect.Width, 2);
        Assert.Equal(AdvertScreen.BannerSize.Y * scale, rect.Height, 2);
        Assert.Equal(640f, rect.Center.X, 2);
        // Y grows upwards: a strip at the top has its upper edge at 720, and one at the bottom has
        // its lower edge at 0.
        Assert.Equal(top ? 720f : 0f, top ? rect.YMax : rect.Y, 2);
    }

    [Fact]
    public void A_second_banner_replaces_the_first_and_hiding_it_clears_the_strip()
    {
        var first = new BannerView { Id = 1 };
        var second = new BannerView { Id = 2 };
        service.ShowBanner(first, AdPlacement.MainMenu);
        engine.Frame(Frame);
        // The first banner is hidden and the second shown with no frame between, so the screen
        // goes straight from one to the other.
        service.HideBanner(first);
        service.ShowBanner(second, AdPlacement.OnFailure);
        engine.Frame(Frame);

        Assert.True(Shown("Banner"));
        // Searches all objects instead of one path, so a leftover strip from the first banner
        // would make two.
        var strips = engine.AllObjects().Where(o => o.Name == "Banner" && o.ActiveInHierarchy).ToList();
        var strip = Assert.Single(strips);
        // MainMenu puts its banner at the bottom and OnFailure at the top, so the strip must also
        // have moved. The 0.01 allows for rounding.
        Assert.True(strip.GetComponent<RectTransform>()!.ScreenRect.YMax >= engine.GetSystem<InputSystem>().ScreenSize.Y - 0.01f);
        Assert.Equal(service.Banner!.Value.Advert.Headline, Part("Banner/Headline").GetComponent<Text>()!.Value);

        service.HideBanner(second);
        engine.Frame(Frame);
        Assert.False(strip.ActiveInHierarchy);
    }

    [Fact]
    public void The_toast_shows_its_text_near_the_bottom_for_its_seconds_then_goes()
    {
        engine.GetSystem<DeviceSystem>().ShowToast("Saved.");
        engine.Frame(Frame);
        Assert.True(Shown("Toast"));
        Assert.Equal("Saved.", Part("Toast/Text").GetComponent<Text>()!.Value);
        var rect = Part("Toast").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Y > 0f && rect.YMax < engine.GetSystem<InputSystem>().ScreenSize.Y / 3f);

        Seconds(DeviceSystem.ToastSeconds - 0.5);
        Assert.True(Shown("Toast"));
        // The two waits add up to ToastSeconds + 0.1, so the toast is seen half a second before
        // its end and gone just after it.
        Seconds(0.6);
        Assert.False(Part("Toast").ActiveInHierarchy);
    }

    [Fact]
    public void The_screen_is_made_once_and_keeps_showing_across_a_scene_load()
    {
        service.ShowBanner(new BannerView { Id = 3 }, AdPlacement.FinalScene);
        engine.Frame(Frame);
        var screen = engine.FindObjectOfType<AdvertScreen>();

        // The banner is already up when the scene changes and the toast is asked for afterwards,
        // so the one screen has to serve both sides of the load.
        engine.LoadScene(1);
        engine.Frame(Frame);
        engine.GetSystem<DeviceSystem>().ShowToast("Hello");
        engine.Frame(Frame);

        Assert.Same(screen, Assert.Single(engine.FindObjectsOfType<AdvertScreen>()));
        // Living in the persistent scene is what keeps the screen when the active scene is
        // replaced.
        Assert.Equal(engine.PersistentScene, screen!.SceneObject.Scene);
        Assert.True(Shown("Banner"));
        Assert.True(Shown("Toast"));
        Assert.True(engine.GetSystem<UiSystem>().Elements.Last().Canvas!.SortOrder >= AdvertScreen.CanvasSortOrder);
    }
}
