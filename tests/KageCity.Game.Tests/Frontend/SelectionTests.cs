/*
 * Drives the character and weapon selection panels as a player would, through clicks and elapsed
 * time, and checks browsing, buying and the weapon display. Tests start from OnCharacterSelect,
 * which can fill the preferences first, and step the carousel with Browse. The purchase tests run
 * once for a character and once for a gun; ShowFirstForSale, Panel and UnlockKey hide the
 * difference between the two. Clicks start timed moves, so each has to be followed by enough
 * seconds before the next one counts.
 */
using System.Numerics;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Tests.Frontend;

public sealed class SelectionTests
{
    /// <summary>
    /// The store callback is handed to the fixture's constructor, so coins and unlock keys are
    /// chosen before the menu is used. The 1.1 seconds let the panel arrive before a test clicks on
    /// it.
    /// </summary>
    private static MenuFixture OnCharacterSelect(Action<PreferencesStore>? store = null)
    {
        var menu = new MenuFixture(store, jumpToCharacterSelection: true);
        menu.Seconds(1.1);
        return menu;
    }

    /// <summary>
    /// Takes one letter per step: R clicks the right arrow and any other letter the left one. The
    /// wait after each click outlasts a browse, since an arrow clicked during one is ignored.
    /// </summary>
    private static void Browse(MenuFixture menu, string arrows)
    {
        foreach (var arrow in arrows)
        {
            menu.Click(arrow == 'R' ? "Menu/CS/Right" : "Menu/CS/Left");
            menu.Seconds(1.05);
        }
    }

    /// <summary>
    /// The ring has four places; L adds one to the front character and R takes one away. R from 0
    /// therefore wraps to 3, LLL reaches 3, and LLLL or RRRR comes back to 0.
    /// </summary>
    [Theory]
    [InlineData("R", 3)]
    [InlineData("L", 1)]
    [InlineData("RL", 0)]
    [InlineData("LLL", 3)]
    [InlineData("LLLL", 0)]
    [InlineData("RRRR", 0)]
    public void The_carousel_wraps_both_ways(string arrows, int front)
    {
        using var menu = OnCharacterSelect();

        Browse(menu, arrows);

        Assert.Equal(front, menu.Menu.selectedCharacter);
        // The character in front stands on the front place of the ring, where character 0 stood.
        Assert.Equal(new Vector3(0, 0, -1), menu.Object($"Characters/C{front}").Transform.LocalPosition);
    }

    [Fact]
    public void Arrows_and_swipes_are_ignored_while_a_browse_runs()
    {
        using var menu = OnCharacterSelect();

        menu.Click("Menu/CS/Left");
        // Half a second in, the first browse is still running, so neither the click nor the direct
        // call may change the character.
        menu.Seconds(0.5);
        menu.Click("Menu/CS/Left");
        menu.Menu.CharacterSelectRight();
        Assert.Equal(1, menu.Menu.selectedCharacter);
        // 1.1 seconds have now passed since the first click, so the browse is over and the next
        // click counts, giving 2.
        menu.Seconds(0.6);
        menu.Click("Menu/CS/Left");
        Assert.Equal(2, menu.Menu.selectedCharacter);
    }

    [Fact]
    public void Arriving_on_character_select_shows_the_buy_button_of_the_character_in_front()
    {
        using var menu = OnCharacterSelect(store => store.SetInt(PrefKeys.EarnedCoins, 5000));

        Assert.False(menu.Shown("Menu/CS/Buy"));
        // Two steps left bring character 2 to the front, which is locked: the buy button shows and
        // Select is blocked, although the coins would cover the price.
        Browse(menu, "LL");
        Assert.True(menu.Shown("Menu/CS/Buy"));
        Assert.Equal("1000$", menu.TextOf("Menu/CS/Buy/Label"));
        Assert.False(menu.Interactable("Menu/CS/Select"));

        menu.Click("Menu/CS/Back");
        menu.Seconds(2.1);
        menu.Click("Menu/MM/Play");
        menu.Seconds(5.1);
        Assert.True(menu.Shown("Menu/CS/Buy"));
        // Character 2 is still in front after the trip to the main menu. The label reads
        // differently by route: arriving on the panel writes BUY 1000, browsing to the character
        // writes 1000$.
        Assert.Equal("BUY 1000", menu.TextOf("Menu/CS/Buy/Label"));
    }

    [Fact]
    public void Character_0_and_gun_0_never_show_a_buy_button_whatever_their_keys_hold()
    {
        using var menu = OnCharacterSelect(store =>
        {
            // A purchase stores 1 under such a key, so 0 is the value that would lock any other
            // item.
            store.SetInt(PrefKeys.CharacterUnlock(0), 0);
            store.SetInt(PrefKeys.WeaponUnlocked(0), 0);
        });
        // One step away and one back makes character 0 come to the front through a browse as well
        // as by arrival.
        Browse(menu, "L");
        Browse(menu, "R");

        Assert.False(menu.Shown("Menu/CS/Buy"));
        Assert.True(menu.Interactable("Menu/CS/Select"));
        menu.Click("Menu/CS/Select");
        menu.Seconds(5.1);
        Assert.False(menu.Shown("Menu/WS/Buy"));
        Assert.True(menu.Interactable("Menu/WS/Select"));
    }

    public enum Item { Character, Gun }

    /// <summary>
    /// Brings item 1 into view, starting from character select. A character is one step left; a gun
    /// needs the move to weapon select first, then one step right, each with its own wait.
    /// </summary>
    private static void ShowFirstForSale(MenuFixture menu, Item item)
    {
        if (item == Item.Character)
        {
            Browse(menu, "L");
            return;
        }
        menu.Click("Menu/CS/Select");
        menu.Seconds(5.1);
        menu.Click("Menu/WS/Right");
        menu.Seconds(1.6);
    }

    private static string Panel(Item item) => item == Item.Character ? "Menu/CS" : "Menu/WS";

    /// <summary>
    /// Fixed to item 1, the one ShowFirstForSale puts on show.
    /// </summary>
    private static string UnlockKey(Item item) => item == Item.Character ? PrefKeys.CharacterUnlock(1) : PrefKeys.WeaponUnlocked(1);

    [Theory]
    [InlineData(Item.Character, MenuFixture.CharacterPrice1)]
    [InlineData(Item.Gun, MenuFixture.GunPrice1)]
    public void Paying_exactly_the_price_buys_it_and_leaves_0_coins(Item item, int price)
    {
        using var menu = OnCharacterSelect(store => store.SetInt(PrefKeys.EarnedCoins, price));
        ShowFirstForSale(menu, item);
        Assert.Equal(price + "$", menu.TextOf(Panel(item) + "/Buy/Label"));

        menu.Click(Panel(item) + "/Buy");

        Assert.Equal("0", menu.TextOf("Menu/Coins"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, menu.Store.GetInt(PrefKeys.EarnedCoins, -1));
        Assert.Equal(1, menu.Store.GetInt(UnlockKey(item), 0));
        Assert.False(menu.Shown(Panel(item) + "/Buy"));
        Assert.True(menu.Interactable(Panel(item) + "/Select"));
        Assert.False(menu.Shown("Menu/NotEnough"));
    }

    [Theory]
    [InlineData(Item.Character, MenuFixture.CharacterPrice1)]
    [InlineData(Item.Gun, MenuFixture.GunPrice1)]
    public void One_coin_short_opens_the_message_and_changes_nothing(Item item, int price)
    {
        // One coin below the price is the nearest amount that must be refused; the test above
        // covers the price itself.
        using var menu = OnCharacterSelect(store => store.SetInt(PrefKeys.EarnedCoins, price - 1));
        ShowFirstForSale(menu, item);

        menu.Click(Panel(item) + "/Buy");

        Assert.True(menu.Shown("Menu/NotEnough"));
        Assert.Equal(price - 1, menu.Store.GetInt(PrefKeys.EarnedCoins, -1));
        // Asks for the key itself, because a refused purchase must not write it even with 0.
        Assert.False(menu.Store.HasKey(UnlockKey(item)));
        Assert.True(menu.Shown(Panel(item) + "/Buy"));
        Assert.False(menu.Interactable(Panel(item) + "/Select"));
    }

    [Theory]
    [InlineData(Item.Character)]
    [InlineData(Item.Gun)]
    public void A_purchase_survives_a_restart(Item item)
    {
        using var first = OnCharacterSelect(store => store.SetInt(PrefKeys.EarnedCoins, 1000));
        ShowFirstForSale(first, item);
        first.Click(Panel(item) + "/Buy");
        // The first run is shut down before the second opens the same data, so what the second
        // sees has come through storage.
        first.Engine.Shutdown();

        // Using variables are disposed in reverse order, so first outlives second, which shares
        // its data.
        using var second = new MenuFixture(jumpToCharacterSelection: true, sameDataAs: first);
        second.Seconds(1.1);
        ShowFirstForSale(second, item);

        Assert.False(second.Shown(Panel(item) + "/Buy"));
        Assert.True(second.Interactable(Panel(item) + "/Select"));
        // The coins left must match too: 1000 less the price of the item bought, so a restart
        // neither refunds nor charges again.
        Assert.Equal((1000 - (item == Item.Character ? MenuFixture.CharacterPrice1 : MenuFixture.GunPrice1)).ToString(), second.TextOf("Menu/Coins"));
    }

    [Fact]
    public void The_weapon_arrows_stop_at_both_ends_and_weapon_select_starts_again_at_gun_0()
    {
        using var menu = OnCharacterSelect();
        menu.Click("Menu/CS/Select");
        menu.Seconds(5.1);
        var display = menu.Object("Weapons").GetComponent<AnimationController>()!;

        Assert.False(menu.Interactable("Menu/WS/Left"));
        Assert.True(menu.Interactable("Menu/WS/Right"));
        // Calls the controller directly, since the arrow button is blocked at this end. The flag
        // staying false shows that no swap was started.
        menu.Menu.WeaponsSelectLeft();
        Assert.False(menu.Menu.arrowsPressedOnce);

        // Three steps go from gun 0 to gun 3, the last one; 1.55 seconds let each swap finish.
        for (var i = 0; i < 3; i++)
        {
            menu.Click("Menu/WS/Right");
            menu.Seconds(1.55);
        }
        Assert.Equal(3, menu.Guns.currentID);
        Assert.Equal(3, display.GetInteger(FrontendNames.GunParameter));
        Assert.True(menu.Shown("Weapons/G3"));
        Assert.False(menu.Shown("Weapons/G2"));
        Assert.True(menu.Interactable("Menu/WS/Left"));
        Assert.False(menu.Interactable("Menu/WS/Right"));
        menu.Menu.WeaponsSelectRight();
        Assert.False(menu.Menu.arrowsPressedOnce);

        // Leaves with gun 3 on show, so that coming back has something to reset: the number, the
        // animation parameter, the visible gun and both arrows.
        menu.Click("Menu/WS/Back");
        menu.Seconds(2.1);
        menu.Click("Menu/CS/Select");
        menu.Seconds(5.1);

        Assert.Equal(0, menu.Guns.currentID);
        Assert.Equal(0, display.GetInteger(FrontendNames.GunParameter));
        Assert.True(menu.Shown("Weapons/G0"));
        Assert.False(menu.Shown("Weapons/G3"));
        Assert.False(menu.Interactable("Menu/WS/Left"));
        Assert.True(menu.Interactable("Menu/WS/Right"));
        // One more step must lead to 1, which shows that the count really restarts from 0.
        menu.Click("Menu/WS/Right");
        menu.Seconds(1.55);
        Assert.Equal(1, menu.Guns.currentID);
    }

    [Fact]
    public void A_gun_slides_out_for_half_a_second_is_swapped_off_screen_and_slides_in_while_the_display_stands_still()
    {
        using var menu = OnCharacterSelect();
        menu.Click("Menu/CS/Select");
        menu.Seconds(5.1);
        var display = menu.Object("Weapons").GetComponent<AnimationController>()!;

        menu.Click("Menu/WS/Right");
        Assert.Equal(0f, display.Speed);
        // At 0.45 s the display has already reached its place off to the left but still carries
        // the old gun; the swap comes between here and 0.55 s.
        menu.Seconds(0.45);
        Assert.True(menu.Shown("Weapons/G0"));
        Assert.True(Vector3.Distance(MainMenuController.WeaponOffLeft, menu.Object("Weapons").Transform.LocalPosition) < 1e-4f);
        menu.Seconds(0.1);
        Assert.True(menu.Shown("Weapons/G1"));
        Assert.False(menu.Shown("Weapons/G0"));
        // At 1.45 s the new gun is back in place, yet the display's animation stays stopped. It
        // runs again, and the arrows are free, by 1.55 s.
        menu.Seconds(0.9);
        Assert.True(Vector3.Distance(MainMenuController.WeaponShown, menu.Object("Weapons").Transform.LocalPosition) < 1e-4f);
        Assert.Equal(0f, display.Speed);
        menu.Seconds(0.1);
        Assert.Equal(1f, display.Speed);
        Assert.False(menu.Menu.arrowsPressedOnce);
    }
}
