/*
 * Shows the player the state of the DailyRewards calendar on the same object and passes button
 * presses back to it. The calendar decides which day is due; UpdateUI asks it to check again and
 * then paints cells, buttons and status line from the answer. Control comes in through the
 * calendar's two events, the button listeners and OnFrame, which also moves the calendar's clock.
 * A claim goes through the calendar, whose event leads back here to pay the coins and open the
 * pop-up.
 */
using System.Globalization;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.UI;

namespace KageCity.Game.Frontend;

/// <summary>
/// The daily-rewards window beside the calendar: the row of day cells, the Claim button, the status line
/// counting down to the next reward, the pop-up that says what was won, and a debug panel that moves the
/// calendar's clock. It shows itself only when the calendar starts with a reward ready.
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public const string ClaimNow = "You can claim your reward!";
    public const string ComeBack = "Come back in {0} for your next reward";
    public const string GotAmount = "You got {0} {1}!";
    public const string GotItem = "You got {0}!";

    /// <summary>The window itself.</summary>
    public SceneObject? canvas;

    public Text? Coinstext;
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    public SceneObject? panelReward;
    public Text? textReward;
    public Image? imageReward;
    public Button? buttonCloseReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;

    /// <summary>The status line.</summary>
    public Text? textTimeDue;

    public RectTransform? dailyRewardsGroup;
    public ScrollRect? scrollRect;

    /// <summary>The cell the start-up initialises with each day in turn.</summary>
    public DailyRewardUI? dailyRewardGo;

    /// <summary>The day cells, one a day, each with its day and reward.</summary>
    public List<DailyRewardUI> dailyRewardsUI = new();

    /// <summary>
    /// While true, CheckTimeDifference leaves the countdown alone. UpdateUI sets it from the cells,
    /// so it holds only when some cell carries the claimable day.
    /// </summary>
    public bool readyToClaim;
    public bool isRewardAvailableNow;

    /// <summary>The calendar on the same object.</summary>
    public DailyRewards? dailyRewards;

    /// <summary>
    /// Keeps the handlers attached at most once; a second OnClaimPrize handler would pay the same
    /// reward twice.
    /// </summary>
    private bool subscribed;

    // The countdown is written again only when its whole second changes, and only while the window is
    // open, so that the window (which lives on through the levels) does not make a new text every frame.
    private long shownCountdownSecond = long.MinValue;

    protected override void OnWake()
    {
        // Hidden until OnInitialize knows whether a reward is ready. The calendar must be found
        // here because OnEnabled subscribes to it, and with a null calendar nothing is subscribed.
        canvas?.SetActive(false);
        dailyRewards = GetComponent<DailyRewards>();
    }

    protected override void OnEnabled()
    {
        if (dailyRewards is null || subscribed) return;
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
        subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (dailyRewards is null || !subscribed) return;
        dailyRewards.onClaimPrize -= OnClaimPrize;
        dailyRewards.onInitialize -= OnInitialize;
        subscribed = false;
    }

    protected override void OnStart()
    {
        InitializeDailyRewardsUI();
        panelDebug?.SetActive(isDebug);
        ShowCoins(Prefs.GetInt(PrefKeys.EarnedCoins, PrefKeys.EarnedCoinsDefault));
        // Hidden only for the moment: UpdateUI at the end of this method shows it again when there
        // is nothing to claim. That call is also needed if OnInitialize has already run, since
        // this line would undo its choice of button.
        buttonClose?.SceneObject.SetActive(false);

        buttonClaim?.OnClick.AddListener(Claim);
        buttonCloseReward?.OnClick.AddListener(CloseReward);
        buttonClose?.OnClick.AddListener(CloseWindow);
        buttonCloseWindow?.OnClick.AddListener(CloseWindow);
        buttonAdvanceDay?.OnClick.AddListener(AdvanceDay);
        buttonAdvanceHour?.OnClick.AddListener(AdvanceHour);
        buttonReset?.OnClick.AddListener(ResetCalendar);
        buttonReloadScene?.OnClick.AddListener(ReloadScene);

        UpdateUI();
    }

    protected override void OnFrame()
    {
        if (dailyRewards is null) return;
        // Unscaled time keeps the clock running while the game stands still at time scale 0, as it
        // does during the consent question. Scaled time would make the countdown fall behind.
        dailyRewards.now = dailyRewards.now.AddSeconds(Engine!.Clock.UnscaledDeltaTime);
        CheckTimeDifference();
    }

    public void InitializeDailyRewardsUI()
    {
        if (dailyRewards is null || dailyRewardGo is null) return;
        // Days count from 1 to match GetReward, which reads entry day - 1: seven rewards give days
        // 1 to 7.
        for (var day = 1; day <= dailyRewards.rewards.Count; day++)
        {
            dailyRewardGo.day = day;
            dailyRewardGo.reward = dailyRewards.GetReward(day);
            dailyRewardGo.Initialize();
        }
    }

    public void UpdateUI()
    {
        if (dailyRewards is null) return;
        // Refreshes availableReward and lastReward from the preferences, so it must come before
        // the cells are compared with them.
        dailyRewards.CheckRewards();
        isRewardAvailableNow = false;
        foreach (var cell in dailyRewardsUI)
        {
            // With day 3 claimed and day 4 due, cells 1 to 3 are claimed, 4 is available and 5
            // onwards are unavailable. Right after a claim availableReward is 0, which matches no
            // day counted from 1, so the Claim button gives way to Close.
            if (cell.day == dailyRewards.availableReward)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                isRewardAvailableNow = true;
            }
            else if (cell.day > dailyRewards.lastReward)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            }
            else
            {
                cell.state = DailyRewardUI.DailyRewardState.CLAIMED;
            }
            cell.Refresh();
        }

        buttonClaim?.SceneObject.SetActive(isRewardAvailableNow);
        buttonClose?.SceneObject.SetActive(!isRewardAvailableNow);
        if (isRewardAvailableNow)
        {
            SnapToReward();
            if (textTimeDue is not null) textTimeDue.Value = ClaimNow;
            // No real countdown has this value, so the next one is written even if its second
            // equals the last one shown.
            shownCountdownSecond = long.MinValue;
        }
        readyToClaim = isRewardAvailableNow;
    }

    public void CheckTimeDifference()
    {
        if (readyToClaim || dailyRewards is null) return;
        var left = dailyRewards.GetTimeDifference();
        if (left <= TimeSpan.Zero)
        {
            // Set before UpdateUI, which then replaces it with what the calendar's fresh check
            // finds.
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
            return;
        }
        // Nobody reads the line while the window is closed (in a level, say): it is written when it opens.
        if (canvas is { ActiveInHierarchy: false })
        {
            shownCountdownSecond = long.MinValue;
            return;
        }
        // With 5 h 3 min 9.8 s left, the second is 18189 and the text reads 05:03:09; further
        // frames within that second stop at the next line.
        var second = (long)left.TotalSeconds;
        if (second == shownCountdownSecond || textTimeDue is null) return;
        shownCountdownSecond = second;
        var countdown = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
        textTimeDue.Value = string.Format(CultureInfo.InvariantCulture, ComeBack, countdown);
    }

    /// <summary>Scrolls the row to the cell of the day to claim (or the day last claimed).</summary>
    public void SnapToReward()
    {
        if (dailyRewards is null || scrollRect is null || !scrollRect.SceneObject.ActiveInHierarchy) return;
        // With nothing to claim, availableReward is 0 and the row goes to the day last claimed
        // instead.
        var day = dailyRewards.availableReward >= 1 ? dailyRewards.availableReward : dailyRewards.lastReward;
        var cell = dailyRewardsUI.Find(c => c.day == day);
        if (cell is null || !cell.SceneObject.ActiveInHierarchy) return;
        var view = RectTransform.Of(scrollRect.SceneObject);
        var cellRect = RectTransform.Of(cell.SceneObject);
        if (view.ScreenPointToLocal(view.ScreenCenter, out var centre) && view.ScreenPointToLocal(cellRect.ScreenCenter, out var target))
        {
            // Both points are in the view's own space, so the difference is the shift that brings
            // the cell to the middle: a cell 300 units right of centre gives -300 across.
            scrollRect.Move(centre - target);
        }
    }

    /// <summary>
    /// Runs inside ClaimPrize, before the calendar stores the claim. An amount of 1 or more is
    /// added to the stored coins, so 40 held and 100 won leaves 140; a smaller amount names only
    /// the unit and leaves the coins alone.
    /// </summary>
    public void OnClaimPrize(int day)
    {
        if (dailyRewards is null) return;
        panelReward?.SetActive(true);
        var reward = dailyRewards.GetReward(day);
        if (imageReward is not null && reward.sprite is not null) imageReward.Sprite = reward.sprite;
        if (reward.reward >= 1)
        {
            SetText(textReward, string.Format(CultureInfo.InvariantCulture, GotAmount, reward.reward, reward.unit));
            var coins = Prefs.GetInt(PrefKeys.EarnedCoins, PrefKeys.EarnedCoinsDefault) + reward.reward;
            Prefs.SetInt(PrefKeys.EarnedCoins, coins);
            ShowCoins(coins);
        }
        else
        {
            SetText(textReward, string.Format(CultureInfo.InvariantCulture, GotItem, reward.unit));
        }
    }

    public void OnInitialize(bool error, string errorMessage)
    {
        if (error) return;
        UpdateUI();
        canvas?.SetActive(readyToClaim);
        // Repeated after the canvas opens, because the call inside UpdateUI does nothing while the
        // row is still hidden.
        SnapToReward();
        CheckTimeDifference();
    }

    // ---- the buttons ----

    private void Claim()
    {
        // Stores the claim and raises onClaimPrize before returning, so UpdateUI below already
        // sees the day as claimed.
        dailyRewards?.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
    }

    /// <summary>
    /// Closes the whole window along with the pop-up.
    /// </summary>
    private void CloseReward()
    {
        panelReward?.SetActive(false);
        canvas?.SetActive(false);
    }

    private void CloseWindow() => canvas?.SetActive(false);

    private void AdvanceDay() => ShiftClock(TimeSpan.FromDays(1));

    private void AdvanceHour() => ShiftClock(TimeSpan.FromHours(1));

    private void ShiftClock(TimeSpan by)
    {
        if (dailyRewards is null) return;
        // Changes only the running shift; ClaimPrize is what stores it. One day added right after
        // a claim makes the next day due, while two days reach 48 hours and send the streak back
        // to day 1.
        dailyRewards.debugTime += by;
        UpdateUI();
    }

    private void ResetCalendar()
    {
        if (dailyRewards is null) return;
        dailyRewards.Reset();
        dailyRewards.debugTime = TimeSpan.Zero;
        // With the earliest possible date and readyToClaim false, the time left is far below zero,
        // so CheckTimeDifference calls UpdateUI on the next frame and day 1 is offered without a
        // refresh here.
        dailyRewards.lastRewardTime = default;
        readyToClaim = false;
    }

    private void ReloadScene()
    {
        // The calendar keeps this object across loads, so the window outlives the reload and a
        // second calendar in the loaded scene removes itself.
        if (Engine is { } engine) engine.LoadScene(engine.ActiveScene.BuildIndex);
    }

    private void ShowCoins(int coins) => SetText(Coinstext, coins.ToString(CultureInfo.InvariantCulture));

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
