/*
 * Checks the GameManager's rules for cash, kills, lock picks, vendor purchases, shadows, level
 * failure and thunder. Each test but the plain formatting one builds a LevelFixture, often with a
 * seeded preference store, calls the manager directly and runs frames or seconds for the delayed
 * effects. Results are read from three places that have to agree: the manager's or controller's
 * fields, the HUD texts and the stored preferences. Purchase tests first call Vendor, which makes
 * an item current, because UseItem acts on the manager's current item.
 */
using KageCity.Game.Level;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Level;

public sealed class GameManagerTests
{
    /// <summary>
    /// The form keeps at most seven significant digits. 12345.67 has exactly seven and is shown
    /// whole, while 1234567.8 has eight and is rounded to 1234568. No trailing zeros are added, so
    /// 2.5 stays 2.5 and does not become 2.50.
    /// </summary>
    [Theory]
    [InlineData(100f, "100$")]
    [InlineData(2.5f, "2.5$")]
    [InlineData(1049f, "1049$")]
    [InlineData(-20f, "-20$")]
    [InlineData(0.1f, "0.1$")]
    [InlineData(12345.67f, "12345.67$")]
    [InlineData(1234567.8f, "1234568$")]
    public void Cash_is_the_wallet_in_general_float_form_followed_by_a_dollar(float wallet, string shown)
    {
        Assert.Equal(shown, HudFormats.Cash(wallet));
    }

    [Fact]
    public void A_fresh_store_shows_a_wallet_of_100_dollars_and_the_authored_enemy_count()
    {
        using var level = new LevelFixture();

        Assert.Equal("100$", level.TextOf("UIController/HUD/Cash"));
        Assert.Equal("0 / 3", level.TextOf("UIController/HUD/Enemies"));
        // The 100 dollars are a default used for reading: showing them does not write the key.
        Assert.False(level.Store.HasKey(PrefKeys.CashEarned));
    }

    /// <summary>
    /// The HUD goes on counting past the target, as in 4 / 3, but the reward is given once: with 4
    /// or 5 kills the store holds one EarlyLevelCoins, not two or three. With the objective
    /// switched off, reaching 3 gives no coins and no panel.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "3 / 3", 1)]
    [InlineData(true, 2, "2 / 3", 0)]
    [InlineData(true, 4, "4 / 3", 1)]
    [InlineData(true, 5, "5 / 3", 1)]
    [InlineData(false, 3, "3 / 3", 0)]
    [InlineData(false, 4, "4 / 3", 0)]
    public void The_kill_objective_completes_once_at_exactly_the_level_count_and_only_when_asked_to(bool allKilledComplete, int kills, string shown, int completions)
    {
        using var level = new LevelFixture(buildIndex: 2, allKilledComplete: allKilledComplete);

        for (var i = 0; i < kills; i++) level.Manager.EnemyKilled();
        // Completion comes a second after the deciding kill, so two seconds are enough to see it,
        // or to see that it does not come.
        level.Seconds(2);

        Assert.Equal(shown, level.TextOf("UIController/HUD/Enemies"));
        Assert.Equal(completions * UIController.EarlyLevelCoins, level.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(completions == 1, level.Shown("UIController/Complete"));
    }

    [Fact]
    public void The_level_completes_one_second_of_game_time_after_the_last_kill_and_freezes_the_player()
    {
        using var level = new LevelFixture();

        for (var i = 0; i < 3; i++) level.Manager.EnemyKilled();
        // The two waits bracket the one-second delay: nothing has happened at 0.9 s, and the panel
        // is up at 1.1 s. Both the controller's time scale and the global one are then checked for
        // the freeze.
        level.Seconds(0.9);
        Assert.False(level.Shown("UIController/Complete"));
        Assert.Equal(1f, GameTime.TimeScale);

        level.Seconds(0.2);
        Assert.True(level.Shown("UIController/Complete"));
        Assert.Equal(0f, level.Controller!.TimeScale);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    /// <summary>
    /// The limit is tested before adding, not after. From 999 the first 50 is still accepted and
    /// gives 1049, and the second is refused; from 1000 both are refused; from 100 both 25s count
    /// and give 150.
    /// </summary>
    [Theory]
    [InlineData(999f, 50f, "1049$")]
    [InlineData(1000f, 50f, "1000$")]
    [InlineData(100f, 25f, "150$")]
    public void Cash_pickups_stop_once_the_wallet_is_above_999(float wallet, float pickup, string shown)
    {
        using var level = new LevelFixture(store: s => s.SetFloat(PrefKeys.CashEarned, wallet));

        level.Manager.AddCash(pickup);
        level.Manager.AddCash(pickup);

        Assert.Equal(shown, level.TextOf("UIController/HUD/Cash"));
        Assert.Equal(shown, HudFormats.Cash(level.Store.GetFloat(PrefKeys.CashEarned)));
    }

    /// <summary>
    /// Such a value falls back to the default of 100 and leaves a warning that names the key. The
    /// next pickup then stores 100 + 25 = 125 over the bad value; had it been used as it was, a NaN
    /// or infinite wallet would have stayed so whatever was added.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_wallet_that_is_not_a_finite_number_is_read_as_absent_and_logged(float wallet)
    {
        using var level = new LevelFixture(store: s => s.SetFloat(PrefKeys.CashEarned, wallet));

        Assert.Equal("100$", level.TextOf("UIController/HUD/Cash"));
        Assert.Contains(level.Engine.Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains($"'{PrefKeys.CashEarned}'") && l.Text.Contains("not a finite number"));

        level.Manager.AddCash(25f);
        Assert.Equal("125$", level.TextOf("UIController/HUD/Cash"));
        Assert.Equal(125f, level.Store.GetFloat(PrefKeys.CashEarned));
    }

    /// <summary>
    /// Only the wallet before the removal is tested, not the result: 30 - 50 is allowed to reach
    /// -20, whereas a wallet of 0 is left at 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 50f, "-20$")]
    [InlineData(0f, 10f, "0$")]
    [InlineData(100f, 20f, "80$")]
    public void A_removal_may_take_the_wallet_below_zero_but_not_from_zero(float wallet, float amount, string shown)
    {
        using var level = new LevelFixture(store: s => s.SetFloat(PrefKeys.CashEarned, wallet));

        level.Manager.RemoveCash(amount);

        Assert.Equal(shown, level.TextOf("UIController/HUD/Cash"));
        Assert.Equal(shown, HudFormats.Cash(level.Store.GetFloat(PrefKeys.CashEarned, wallet)));
    }

    [Fact]
    public void A_lock_pick_pack_past_100_is_still_paid_for_but_adds_nothing()
    {
        using var level = new LevelFixture();
        level.Manager.lockpickCount = 99;
        var vendor = Vendor(level, vHealthItem.ItemType.LockPick, value: 5, cost: 20);

        // The count before the purchase is what matters: 99 is under 100, so the whole pack of 5
        // goes in and gives 104.
        level.Manager.UseItem();
        Assert.Equal(104, level.Manager.lockpickCount);
        Assert.Equal("104", level.TextOf("UIController/HUD/LockPicks"));

        // At 104 the count no longer grows, but the wallet drops by 20 again, 100 - 20 - 20 = 60.
        // The vendor's bought event has not fired for either pack.
        level.Manager.UseItem();
        Assert.Equal(104, level.Manager.lockpickCount);
        Assert.Equal("60$", level.TextOf("UIController/HUD/Cash"));
        Assert.Equal(0, vendor.Bought);
    }

    [Fact]
    public void Removing_a_lock_pick_with_none_held_does_nothing()
    {
        using var level = new LevelFixture();

        level.Manager.RemoveLockPick(1);
        Assert.Equal(0, level.Manager.lockpickCount);
        Assert.Equal("0", level.TextOf("UIController/HUD/LockPicks"));

        // Setting the field does not go through the manager, so the HUD text only follows when
        // RemoveLockPick refreshes it.
        level.Manager.lockpickCount = 2;
        level.Manager.RemoveLockPick(1);
        Assert.Equal("1", level.TextOf("UIController/HUD/LockPicks"));
    }

    /// <summary>
    /// The wallet of 100 covers the cost of 20, so full health is the only thing that stops this
    /// purchase. The offer stays open: the button remains shown and neither event fires.
    /// </summary>
    [Fact]
    public void A_drink_at_full_health_buys_nothing()
    {
        using var level = new LevelFixture();
        var vendor = Vendor(level, vHealthItem.ItemType.Drink_Item, value: 30, cost: 20);

        level.Manager.UseItem();

        Assert.Equal(0, level.Manager.HealthConsumed);
        Assert.Equal(100f, level.Controller!.currentHealth);
        Assert.Equal("100$", level.TextOf("UIController/HUD/Cash"));
        Assert.True(vendor.Item.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal((0, 0), (vendor.Bought, vendor.Milestones));
    }

    /// <summary>
    /// The drink is not capped at the maximum: 90 + 40 = 130, and the health bar is filled to 130 /
    /// 100 = 1.3. With noOfBought at 1 the first drink is also the milestone, so both events fire
    /// once.
    /// </summary>
    [Fact]
    public void A_drink_raises_health_past_the_maximum_pays_rearms_the_vendor_and_fires_its_events()
    {
        using var level = new LevelFixture();
        level.Controller!.currentHealth = 90f;
        var vendor = Vendor(level, vHealthItem.ItemType.Drink_Item, value: 40, cost: 20, noOfBought: 1);

        level.Manager.UseItem();

        Assert.Equal(130f, level.Controller.currentHealth);
        Assert.Equal(1.3f, vendor.HealthBar.FillAmount, 4);
        Assert.Equal("80$", level.TextOf("UIController/HUD/Cash"));
        Assert.Equal(80f, level.Store.GetFloat(PrefKeys.CashEarned));
        Assert.False(vendor.Item.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal("", vendor.Item.buyText!.Value);
        Assert.False(vendor.Item.TriggerVolume!.Enabled);
        Assert.Equal((1, 1), (vendor.Bought, vendor.Milestones));

        // The vendor's trigger is switched off by the purchase and comes back after about a
        // second: still off at 0.9 s, on again at 1.1 s.
        level.Seconds(0.9);
        Assert.False(vendor.Item.TriggerVolume.Enabled);
        level.Seconds(0.2);
        Assert.True(vendor.Item.TriggerVolume.Enabled);
    }

    [Fact]
    public void The_drink_milestone_fires_only_when_the_count_reaches_it_and_the_bought_event_every_time()
    {
        using var level = new LevelFixture();
        // The raised maximum keeps health, which goes from 100 to 130 over the three drinks, below
        // full, so that none of them is refused.
        level.Controller!.maxHealth = 1000f;
        var vendor = Vendor(level, vHealthItem.ItemType.Drink_Item, value: 10, cost: 5, noOfBought: 2);

        var milestones = new List<int>();
        // The listener notes the count at the moment the event fires. A list holding just 2 shows
        // that the count is raised before the event, and that the third drink does not fire it
        // again.
        vendor.Item.NoOfBought.AddListener(() => milestones.Add(level.Manager.HealthConsumed));
        for (var i = 0; i < 3; i++) level.Manager.UseItem();

        Assert.Equal(3, level.Manager.HealthConsumed);
        Assert.Equal(new[] { 2 }, milestones);
        Assert.Equal(3, vendor.Bought);
    }

    [Theory]
    [InlineData(vHealthItem.ItemType.Eat_Item)]
    [InlineData(vHealthItem.ItemType.Drug_Injection)]
    public void Items_that_are_not_sold_leave_everything_alone(vHealthItem.ItemType type)
    {
        using var level = new LevelFixture();
        // Low health and an affordable price rule out the other grounds for refusal, leaving the
        // item type as the reason nothing happens.
        level.Controller!.currentHealth = 10f;
        var vendor = Vendor(level, type, value: 10, cost: 5);

        level.Manager.UseItem();

        Assert.Equal(10f, level.Controller.currentHealth);
        Assert.Equal("100$", level.TextOf("UIController/HUD/Cash"));
        Assert.True(vendor.Item.TriggerVolume!.Enabled);
    }

    [Fact]
    public void Without_a_vendor_point_the_buy_button_does_nothing()
    {
        using var level = new LevelFixture();
        level.Controller!.currentHealth = 10f;

        level.Manager.UseItem();

        Assert.Equal(10f, level.Controller.currentHealth);
        Assert.Equal("100$", level.TextOf("UIController/HUD/Cash"));
    }

    /// <summary>
    /// On most rows 1 gives soft shadows, 0 none and the out-of-range 7 hard ones. At build index 4
    /// the sun has hard shadows whatever the setting, although graphicsQuality still takes the
    /// stored number.
    /// </summary>
    [Theory]
    [InlineData(2, 1, ShadowMode.Soft)]
    [InlineData(2, 0, ShadowMode.None)]
    [InlineData(2, 7, ShadowMode.Hard)]
    [InlineData(4, 1, ShadowMode.Hard)]
    [InlineData(4, 0, ShadowMode.Hard)]
    [InlineData(8, 0, ShadowMode.None)]
    public void The_graphics_setting_picks_the_sun_shadows_except_on_level_four(int buildIndex, int graphics, ShadowMode shadows)
    {
        using var level = new LevelFixture(buildIndex, store: s => s.SetInt(PrefKeys.Graphics, graphics));

        Assert.Equal(shadows, level.Object("Sun").GetComponent<Light>()!.Shadows);
        Assert.Equal(graphics, level.Manager.graphicsQuality);
    }

    [Fact]
    public void Level_failed_with_no_player_still_freezes_the_game_and_shows_the_panel()
    {
        using var level = new LevelFixture(withPlayer: false);
        // With no controller to lift the start-up freeze, let time run as if play had begun.
        GameTime.TimeScale = 1f;

        // The sequence is started by its method name, with 2 as the delay in seconds: the panel is
        // absent at 1.9 s and present at 2.1 s. The reported Level2 is the fixture's default build
        // index.
        level.Manager.StartSequence(nameof(GameManager.LevelFailed), 2);
        level.Seconds(1.9);
        Assert.False(level.Shown("UIController/Failed"));

        level.Seconds(0.2);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(level.Shown("UIController/Failed"));
        Assert.False(level.Shown("UIController/HUD"));
        Assert.Contains(("Failed", "Level2"), level.Progression());
    }

    [Fact]
    public void Level_failed_on_foot_freezes_through_the_player_controller()
    {
        using var level = new LevelFixture();

        level.Manager.LevelFailed_Direct(1);
        level.Seconds(1.1);
        // The game clock is noted after the freeze. If another second of frames leaves it
        // unchanged, time has really stopped and not merely been set to 0 for one frame.
        var frozenAt = GameTime.Time;
        level.Seconds(1);

        Assert.Equal(0f, level.Controller!.TimeScale);
        Assert.Equal(frozenAt, GameTime.Time);
        Assert.True(level.Shown("UIController/Failed"));
    }

    [Fact]
    public void Level_failed_while_the_player_object_is_switched_off_freezes_the_game_itself()
    {
        using var level = new LevelFixture();
        // In a car the player's object is off, and its controller writes no time scale.
        level.Object("Player").SetActive(false);

        level.Manager.LevelFailed_Direct(0);
        // The delay is 0, so two frames are enough for the failure to take effect.
        level.Frames(2);
        var frozenAt = GameTime.Time;
        level.Seconds(1);

        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(frozenAt, GameTime.Time);
        Assert.True(level.Shown("UIController/Failed"));
    }

    [Fact]
    public void Thunder_flashes_the_ambient_light_in_real_time_and_repeats()
    {
        using var level = new LevelFixture();
        var lit = new List<Colour>();
        GameTime.TimeScale = 0f;
        // The controller writes its own time scale to the game's, so both have to be 0; setting
        // only the global one would not last.
        level.Controller!.TimeScale = 0f;

        level.Manager.Thunder();
        for (var i = 0; i < (int)(10.8 / LevelFixture.Frame); i++)
        {
            level.Frames(1);
            // A colour is noted only when it differs from the last one, which turns hundreds of
            // frames into a list of changes. The first entry is the light at the start and is
            // skipped below; the rest are four white flashes, each followed by grey, within 10.8 s
            // of real time.
            if (lit.Count == 0 || lit[^1] != RenderSettings.AmbientLight) lit.Add(RenderSettings.AmbientLight);
        }

        Assert.Equal(new[] { Colour.White, Colour.Grey, Colour.White, Colour.Grey, Colour.White, Colour.Grey, Colour.White, Colour.Grey }, lit.Skip(1));
    }

    private sealed record VendorPoint(vHealthItem Item, Image HealthBar)
    {
        /// <summary>
        /// These are plain fields, not record parameters, because the event listeners raise them
        /// after the record has been made.
        /// </summary>
        public int Bought;
        public int Milestones;
    }

    /// <summary>A vendor point the player stands at with an affordable offer, and a HUD health bar it refreshes.</summary>
    private static VendorPoint Vendor(LevelFixture level, vHealthItem.ItemType type, float value, float cost, int noOfBought = 0)
    {
        var scene = level.Engine.ActiveScene;
        var hud = scene.CreateObject("CharacterHud", level.Object("UIController").Transform);
        var bar = scene.CreateObject("Fill", hud.Transform).AddComponent<Image>();
        bar.Fill = FillMethod.Horizontal;
        hud.AddComponent<vHUDController>().Health_Filler = bar;

        var obj = scene.CreateObject("Vendor");
        obj.AddComponent<BoxCollider>().IsTrigger = true;
        obj.AddComponent<AudioSource>();
        var item = obj.AddComponent<vHealthItem>();
        item.Item_Type = type;
        item.value = value;
        item.item_cost = cost;
        item.noOfBought = noOfBought;
        // The item gets the HUD object and not the bar; its controller, set up above, is what
        // links the two.
        item.hud = hud;
        item.buyButton = scene.CreateObject("Buy", level.Object("UIController").Transform).AddComponent<Button>();
        item.buyText = scene.CreateObject("Offer", item.buyButton.Transform).AddComponent<Text>();
        // The offer text is filled in so that a test can tell when a purchase has cleared it.
        item.buyText.Value = "Buy for " + HudFormats.Cash(cost);
        // The record has to exist before the listeners are added, since they capture it and count
        // on it.
        var point = new VendorPoint(item, bar);
        item.ThisBought.AddListener(() => point.Bought++);
        item.NoOfBought.AddListener(() => point.Milestones++);
        level.Frames(1);
        // Setting the current item directly takes the place of walking into the vendor's trigger,
        // so purchases need no physics step.
        level.Manager.currentItem = item;
        return point;
    }
}
