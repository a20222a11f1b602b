using System.Globalization;
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI;

namespace KageCity.Platform.Services;

/// <summary>
/// Shows the house adverts and the device toast with the interface toolkit, on a canvas drawn above
/// every other. It lives on the object "AdvertScreen" of the persistent scene, which the advert system
/// creates when it is added (and the toast when it is first shown), so it survives scene loads.
/// A run without a window keeps the same objects, so scripts can click its close controls:
///
///   AdvertScreen/Banner                    the strip at the placement's edge
///   AdvertScreen/Interstitial              covers the window; .../Countdown, .../Close (interactable once counted down)
///   AdvertScreen/Rewarded                  covers the window; .../Countdown, .../Close (any time: early gives nothing)
///   AdvertScreen/Toast                     a short message near the bottom, .../Text
///
/// The full-screen adverts stop the pointer, so nothing under them takes a click or a tap. The screen
/// follows the service once a frame, after the game has moved and before the frame is drawn.
/// </summary>
public sealed class AdvertScreen : Behaviour
{
    public const string ObjectName = "AdvertScreen";

    /// <summary>Above the game's canvases, which keep to small sort orders.</summary>
    public const int CanvasSortOrder = UI.UiSystem.CoverSortOrder;

    public static readonly Vector2 BannerSize = new(320f, 50f);

    private const float ToastFadeSeconds = 0.3f;

    private static readonly Colour Backdrop = new(0.03f, 0.03f, 0.05f, 0.97f);
    private static readonly Colour ControlColour = new(0.92f, 0.92f, 0.94f);
    private static readonly Colour ControlInk = new(0.08f, 0.08f, 0.1f);

    private RectTransform banner = null!;
    private Image bannerImage = null!;
    private Text bannerHeadline = null!;
    private FullScreen interstitial = null!;
    private FullScreen rewarded = null!;
    private SceneObject toast = null!;
    private RectTransform toastRect = null!;
    private Text toastText = null!;
    private CanvasGroup toastGroup = null!;
    private HouseAdvert? bannerAdvert;

    /// <summary>The parts of a full-screen advert, and what they show now, so texts change only when their number does.</summary>
    private sealed class FullScreen
    {
        public SceneObject Root = null!;
        public Image Panel = null!;
        public Text Headline = null!;
        public Text Line = null!;
        public Text Countdown = null!;
        public Button Close = null!;
        public Image? Progress;
        public AdvertShow? Shown;
        public int ShownSeconds = -1;
    }

    /// <summary>The screen of this engine, created in the persistent scene when there is none.</summary>
    public static AdvertScreen? Ensure(Engine engine)
    {
        if (engine.IsShutDown) return null;
        foreach (var root in engine.PersistentScene.Roots)
        {
            if (root.Name == ObjectName && !root.IsDestroying && root.GetComponent<AdvertScreen>() is { } existing) return existing;
        }
        return engine.PersistentScene.CreateObject(ObjectName).AddComponent<AdvertScreen>();
    }

    protected internal override void OnWake() => Build();

    protected internal override void OnLateFrame() => Refresh();

    /// <summary>The player's close control: the service decides whether the advert may close yet.</summary>
    public void CloseAdvert() => House?.Close();

    private HouseAdvertService? House => Engine?.FindSystem<AdvertSystem>()?.CurrentService as HouseAdvertService;

    /// <summary>Brings every part in line with the service and the toast.</summary>
    public void Refresh()
    {
        var house = House;
        var show = house?.Showing;
        Follow(interstitial, show is { Kind: AdvertKind.Interstitial } ? show : null, "Close in {0}");
        Follow(rewarded, show is { Kind: AdvertKind.Rewarded } ? show : null, "Reward in {0} s");
        FollowBanner(house?.Banner);
        FollowToast(Engine?.FindSystem<DeviceSystem>()?.Toast);
        if (Engine?.FindSystem<Input.InputSystem>() is { } input) input.Covered = show is not null;
    }

    private static void Follow(FullScreen part, AdvertShow? show, string countdownFormat)
    {
        if (show is null)
        {
            part.Shown = null;
            part.Root.SetActive(false);
            return;
        }
        if (part.Shown != show)
        {
            part.Shown = show;
            part.ShownSeconds = -1;
            part.Panel.Colour = show.Advert.Colour;
            part.Headline.Value = show.Advert.Headline;
            part.Line.Value = show.Advert.Line;
        }
        var seconds = (int)MathF.Ceiling(show.Remaining);
        if (seconds != part.ShownSeconds)
        {
            part.ShownSeconds = seconds;
            part.Countdown.Value = seconds > 0 ? string.Format(CultureInfo.InvariantCulture, countdownFormat, seconds) : "";
        }
        part.Close.Interactable = show.CanClose;
        if (part.Progress is { } progress) progress.FillAmount = show.Length > 0f ? 1f - show.Remaining / show.Length : 1f;
        part.Root.SetActive(true);
    }

    private void FollowBanner((BannerView View, AdPlacement Placement, HouseAdvert Advert)? shown)
    {
        if (shown is not { } b)
        {
            bannerAdvert = null;
            banner.SceneObject.SetActive(false);
            return;
        }
        // A banner with no edge of its own goes to the bottom, where menus keep theirs.
        var top = b.View.Position == BannerPosition.Top;
        var edge = new Vector2(0.5f, top ? 1f : 0f);
        banner.AnchorMin = banner.AnchorMax = banner.Pivot = edge;
        if (bannerAdvert != b.Advert)
        {
            bannerAdvert = b.Advert;
            bannerImage.Colour = b.Advert.Colour;
            bannerHeadline.Value = b.Advert.Headline;
        }
        banner.SceneObject.SetActive(true);
    }

    private void FollowToast((string Text, float Remaining)? shown)
    {
        if (shown is not { } t)
        {
            toast.SetActive(false);
            return;
        }
        if (toastText.Value != t.Text)
        {
            toastText.Value = t.Text;
            // No font is loaded without a window, so the strip is sized from the count of characters.
            toastRect.SizeDelta = new Vector2(Math.Clamp(t.Text.Length * toastText.FontSize * 0.46f + 48f, 200f, 900f), 44f);
        }
        toastGroup.Alpha = Math.Clamp(t.Remaining / ToastFadeSeconds, 0f, 1f);
        toast.SetActive(true);
    }

    // ---- building ----

    private void Build()
    {
        var canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        RectTransform.Of(SceneObject);

        banner = Element("Banner", SceneObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), BannerSize, Vector2.Zero);
        bannerImage = banner.SceneObject.AddComponent<Image>();
        var bannerLogo = Label("Logo", banner.SceneObject, "KageCity", new Vector2(0f, 0.5f), new Vector2(110f, 44f), new Vector2(62f, 0f), 22f, bold: true);
        bannerLogo.Alignment = TextAlignment.MiddleCenter;
        bannerHeadline = Label("Headline", banner.SceneObject, "", new Vector2(1f, 0.5f), new Vector2(200f, 44f), new Vector2(-104f, 0f), 15f, bold: true);
        banner.SceneObject.SetActive(false);

        interstitial = BuildFullScreen("Interstitial", withProgress: false);
        rewarded = BuildFullScreen("Rewarded", withProgress: true);

        toastRect = Element("Toast", SceneObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(400f, 44f), new Vector2(0f, 80f));
        toast = toastRect.SceneObject;
        var toastImage = toast.AddComponent<Image>();
        toastImage.Shape = ImageShape.RoundedRectangle;
        toastImage.CornerRadius = 22f;
        toastImage.Colour = new Colour(0.1f, 0.1f, 0.12f, 0.88f);
        // A toast only informs: clicks pass through it.
        toastImage.RaycastTarget = false;
        toastGroup = toast.AddComponent<CanvasGroup>();
        toastGroup.BlocksRaycasts = false;
        toastText = Label("Text", toast, "", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, 20f, bold: false);
        toastText.Alignment = TextAlignment.MiddleCenter;
        toastText.RectTransform.Stretch();
        toast.SetActive(false);
    }

    private FullScreen BuildFullScreen(string name, bool withProgress)
    {
        var root = Element(name, SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        // The backdrop is a raycast target over the whole window: the game below takes no pointer.
        root.AddComponent<Image>().Colour = Backdrop;

        var part = new FullScreen { Root = root };
        var panel = Element("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760f, 420f), new Vector2(0f, -10f)).SceneObject;
        part.Panel = panel.AddComponent<Image>();
        part.Panel.Shape = ImageShape.RoundedRectangle;
        part.Panel.CornerRadius = 28f;
        Label("Logo", panel, "KageCity", new Vector2(0.5f, 1f), new Vector2(700f, 110f), new Vector2(0f, -95f), 96f, bold: true);
        part.Headline = Label("Headline", panel, "", new Vector2(0.5f, 1f), new Vector2(700f, 56f), new Vector2(0f, -205f), 40f, bold: true);
        part.Line = Label("Line", panel, "", new Vector2(0.5f, 1f), new Vector2(660f, 80f), new Vector2(0f, -280f), 26f, bold: false);
        part.Line.Colour = new Colour(1f, 1f, 1f, 0.9f);
        var tag = Label("Tag", panel, "ADVERT", new Vector2(0f, 0f), new Vector2(120f, 28f), new Vector2(80f, 26f), 16f, bold: true);
        tag.Colour = new Colour(1f, 1f, 1f, 0.7f);

        if (withProgress)
        {
            var bar = Element("Progress", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 10f), new Vector2(0f, 60f)).SceneObject;
            var back = bar.AddComponent<Image>();
            back.Shape = ImageShape.RoundedRectangle;
            back.CornerRadius = 5f;
            back.Colour = new Colour(0f, 0f, 0f, 0.35f);
            var fill = Element("Fill", bar, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
            fill.Shape = ImageShape.RoundedRectangle;
            fill.CornerRadius = 5f;
            fill.Fill = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            part.Progress = fill;
        }

        part.Countdown = Label("Countdown", root, "", new Vector2(1f, 1f), new Vector2(240f, 40f), new Vector2(-210f, -44f), 24f, bold: true);
        part.Countdown.Alignment = TextAlignment.MiddleRight;

        var close = Element("Close", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(52f, 52f), new Vector2(-50f, -44f)).SceneObject;
        var closeImage = close.AddComponent<Image>();
        closeImage.Shape = ImageShape.Circle;
        closeImage.Colour = ControlColour;
        part.Close = close.AddComponent<Button>();
        part.Close.DisabledColour = new Colour(0.6f, 0.6f, 0.6f, 0.35f);
        part.Close.Cancel = true;
        part.Close.OnClick.AddListener(CloseAdvert);
        var cross = Label("Label", close, "X", new Vector2(0.5f, 0.5f), new Vector2(52f, 52f), Vector2.Zero, 28f, bold: true);
        cross.Colour = ControlInk;

        root.SetActive(false);
        return part;
    }

    private RectTransform Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var obj = SceneObject.Scene!.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private Text Label(string name, SceneObject parent, string value, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, bool bold)
    {
        var text = Element(name, parent, anchor, anchor, size, position).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Colour = Colour.White;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }
}
