/*
 * Exercises the cash pickup and the drink and lock-pick stands by building a level from YAML
 * snippets, moving the player's body onto or off a spot, and reading the result from the HUD, the
 * offer texts and the components. Each test makes its own LevelFixture, and a wallet other than
 * the default is written to the store before the level starts. The fixture's Put places the player
 * and Seconds advances the clock, so delays are checked by stopping just before and just after the
 * moment they should end. A vendor arrival sets the manager's currentItem, which the buy button's
 * UseItem then pays for.
 */
using KageCity.Game.Level;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Level;

/// <summary>Cash in the street and the two kinds of vendor point, walked onto and off by the player's body.</summary>
public sealed class PickupAndVendorTests
{
    /// <summary>
    /// The pickup lies at the origin and is worth 25, so the expected wallet texts below are the
    /// starting amount plus 25. The text keeps its indentation beyond the closing quotes, because
    /// it is inserted into a larger YAML list.
    /// </summary>
    private const string Cash = """
          - template: templates/zones/cash.yaml
            name: Cash
            transform: { position: [0, 0.25, 0] }
            components:
              - MoneyScript: { amount: 25 }
        """;

    // A drink stand and a lock-pick stand 20 m apart, their buy buttons paying at the GameManager; the HUD
    // health bar is the fixture's stand-in.
    private const string Vendors = """
          - name: HealthBar
            components: [ vHUDController ]
          - template: templates/zones/drink_vendor.yaml
            name: Drinks
            components:
              - vHealthItem: { hud: HealthBar, value: 30, item_cost: 20 }
            overrides:
              Offer/Buy: { components: [ { Button: { onClick: [ { target: GameManager, component: GameManager, method: UseItem } ] } } ] }
          - template: templates/zones/lockpick_vendor.yaml
            name: Picks
            transform: { position: [20, 0, 0] }
            components:
              - vHealthItem: { value: 2, item_cost: 30 }
            overrides:
              Offer/Buy: { components: [ { Button: { onClick: [ { target: GameManager, component: GameManager, method: UseItem } ] } } ] }
        """;

    /// <summary>
    /// The limit is tested on the wallet before the cash is added: 999 still collects and ends at
    /// 1024, while 1000 collects nothing and stays at 1000. In both cases the pickup is used up.
    /// </summary>
    [Theory]
    [InlineData(100f, "125$")]
    [InlineData(999f, "1024$")]
    [InlineData(1000f, "1000$")]
    public void Cash_walked_onto_goes_into_the_wallet_unless_it_is_above_999_and_the_pickup_is_gone_two_seconds_later(float wallet, string shown)
    {
        using var level = new LevelFixture(store: s => s.SetFloat(PrefKeys.CashEarned, wallet), extraObjects: Cash);
        var cash = level.Object("Cash");

        level.Put("Player", 0f, 1f, 0.3f);

        Assert.Equal(shown, level.TextOf("UIController/HUD/Cash"));
        Assert.False(cash.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(cash.GetComponent<Collider>()!.Enabled);
        // Stepping off and back on while the object still exists shows that a second arrival
        // within the delay pays nothing more.
        level.Put("Player", 0f, 1f, -10f);
        level.Put("Player", 0f, 1f, 0.3f);
        Assert.Equal(shown, level.TextOf("UIController/HUD/Cash"));

        // The checks fall at 1.8 s and 2.1 s, either side of the two-second removal.
        level.Seconds(1.8);
        Assert.False(cash.IsDestroyed);
        level.Seconds(0.3);
        Assert.True(cash.IsDestroyed);
    }

    /// <summary>
    /// The rows cover both sides of each limit. Health of 100 or more refuses a drink; a wallet of
    /// exactly 20 is enough for one, while 29.5 is too little for a pack costing 30. The last row
    /// has full health and still gets an offer, so the health rule does not apply to lock picks.
    /// </summary>
    [Theory]
    [InlineData("Drinks", 100f, 100f, "Your health is already full !", false)]
    [InlineData("Drinks", 100f, 120f, "Your health is already full !", false)]
    [InlineData("Drinks", 10f, 50f, "Need 20$ to buy", false)]
    [InlineData("Drinks", 100f, 50f, "Buy Drink for 20$", true)]
    [InlineData("Drinks", 20f, 50f, "Buy Drink for 20$", true)]
    [InlineData("Picks", 29.5f, 100f, "Need 30$ to buy", false)]
    [InlineData("Picks", 100f, 100f, "Buy LockPick for 30$", true)]
    public void Walking_onto_a_vendor_shows_its_offer_or_why_there_is_none(string vendor, float wallet, float health, string offer, bool canBuy)
    {
        using var level = new LevelFixture(store: s => s.SetFloat(PrefKeys.CashEarned, wallet), extraObjects: Vendors);
        level.Controller!.currentHealth = health;

        level.Put("Player", level.Object(vendor).Transform.Position.X, 1f, 2f);

        Assert.True(level.Shown(vendor + "/Offer/Buy"));
        Assert.Equal(offer, level.TextOf(vendor + "/Offer/Buy/Text"));
        Assert.Equal(canBuy, level.Object(vendor + "/Offer/Buy").GetComponent<Button>()!.Interactable);
        // A refused offer must leave currentItem null as well as greying the button, because
        // UseItem acts on that item.
        Assert.Equal(canBuy ? level.Object(vendor).GetComponent<vHealthItem>() : null, level.Manager.currentItem);
    }

    [Fact]
    public void Leaving_takes_the_offer_away_so_the_buy_button_pays_for_nothing()
    {
        using var level = new LevelFixture(extraObjects: Vendors);
        level.Controller!.currentHealth = 50f;
        level.Put("Player", 0f, 1f, 2f);
        Assert.NotNull(level.Manager.currentItem);

        level.Put("Player", 0f, 1f, 10f);
        // UseItem is called directly because the button is hidden by now. With no current item,
        // health stays at 50 and the default wallet at 100.
        level.Manager.UseItem();

        Assert.Null(level.Manager.currentItem);
        Assert.False(level.Shown("Drinks/Offer/Buy"));
        Assert.Equal("", level.TextOf("Drinks/Offer/Buy/Text"));
        Assert.Equal(50f, level.Controller.currentHealth);
        Assert.Equal("100$", level.TextOf("UIController/HUD/Cash"));
    }

    [Fact]
    public void A_drink_bought_with_the_button_heals_and_pays_and_the_spot_offers_again_a_second_later()
    {
        using var level = new LevelFixture(extraObjects: Vendors);
        level.Controller!.currentHealth = 50f;
        level.Put("Player", 0f, 1f, 2f);

        level.Click("Drinks/Offer/Buy");

        // 50 health plus the drink's 30 gives 80, and 100 in the wallet less the cost of 20 also
        // gives 80.
        Assert.Equal(80f, level.Controller.currentHealth);
        Assert.Equal("80$", level.TextOf("UIController/HUD/Cash"));
        Assert.False(level.Shown("Drinks/Offer/Buy"));
        level.Seconds(0.8);
        Assert.False(level.Shown("Drinks/Offer/Buy"));

        // The spot wakes with the player on it, which is a new arrival: the offer is decided again.
        level.Seconds(0.4);
        Assert.True(level.Shown("Drinks/Offer/Buy"));
        Assert.Equal("Buy Drink for 20$", level.TextOf("Drinks/Offer/Buy/Text"));
        level.Click("Drinks/Offer/Buy");
        // The second drink takes 80 to 110: healing is not capped at 100, though at 110 the next
        // offer is refused as full.
        Assert.Equal(110f, level.Controller.currentHealth);
        level.Seconds(1.2);
        Assert.Equal("Your health is already full !", level.TextOf("Drinks/Offer/Buy/Text"));
    }

    [Fact]
    public void A_lock_pick_pack_bought_with_the_button_adds_its_picks()
    {
        using var level = new LevelFixture(extraObjects: Vendors);
        level.Put("Player", 20f, 1f, 2f);

        level.Click("Picks/Offer/Buy");

        // The pack's value of 2 is counted as picks here, not as health, and its cost of 30 leaves
        // 70 of the default 100.
        Assert.Equal("2", level.TextOf("UIController/HUD/LockPicks"));
        Assert.Equal("70$", level.TextOf("UIController/HUD/Cash"));
    }
}
