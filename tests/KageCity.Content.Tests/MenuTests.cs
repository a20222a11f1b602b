/*
 * Checks that the menu's characters, guns, prices and buttons are wired consistently, and that a
 * level dresses the player by the same indices. Start gives each test a running engine, at the
 * menu or in a level, and Menu finds the menu's controller in it. The lists are compared by
 * position, because the index is what links a menu entry, its stored choice and the player's own
 * look or gun. Reordering one list alone therefore breaks the link.
 */
using KageCity.Tests;
using KageCity.Content.Tests.Frontend;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.UI;

namespace KageCity.Content.Tests;

/// <summary>The shipped menu scene and the player's choices, as the game loads them.</summary>
public sealed class MenuTests
{
    /// <summary>
    /// Index 0 goes through MenuScene and its whole boot, while another index is loaded directly
    /// and given one frame. In the menu case the callback runs after ShowConsent is set, so it can
    /// also override that value.
    /// </summary>
    private static Engine Start(int buildIndex = 0, Action<PreferencesStore>? store = null)
    {
        if (buildIndex == 0)
        {
            // A player who answered the consent question before, online: the boot runs through to the menu.
            var menu = new MenuScene(prefs =>
            {
                prefs.SetInt(PrefKeys.ShowConsent, 1);
                store?.Invoke(prefs);
            });
            menu.BootToMenu();
            return menu.Engine;
        }
        var engine = new Engine(new EngineOptions
        {
            Scenes = GameContent.Catalog(),
            Headless = true,
            DataDirectory = TestEnvironment.Scratch("menu"),
        });
        // Choices go into the store before the scene loads, so that components reading them as
        // they start find them there.
        store?.Invoke(engine.GetSystem<PreferencesStore>());
        engine.LoadImmediately(buildIndex);
        engine.Frame(1.0 / 60);
        return engine;
    }

    /// <summary>
    /// Inactive objects are searched too, so the controller is found even while its object is
    /// switched off.
    /// </summary>
    private static MainMenuController Menu(Engine engine) => engine.FindObjectOfType<MainMenuController>(includeInactive: true)!;

    [Fact]
    public void A_fresh_store_opens_the_main_panel_with_0_coins_and_only_the_first_district()
    {
        var engine = Start();
        var menu = Menu(engine);

        Assert.True(menu.MMPanel!.ActiveInHierarchy);
        Assert.Equal("0", menu.coinsText!.Value);
        Assert.Equal(8, menu.allLevels.Length);
        // The expected sequence is one true and then seven false, so both the order and the number
        // of levels are checked.
        Assert.Equal(Enumerable.Range(0, 8).Select(k => k == 0), menu.allLevels.Select(l => l.GetComponent<Button>()!.Interactable));
        Assert.Equal(0, engine.Log.ExceptionCount);
    }

    [Fact]
    public void The_four_characters_stand_in_index_order_with_the_menus_prices_and_only_the_first_free()
    {
        var menu = Menu(Start());

        Assert.Equal(4, menu.characters.Length);
        var attributes = menu.characters.Select(c => c.GetComponent<CharacterAttributes>()!).ToArray();
        Assert.Equal([0, 1, 2, 3], attributes.Select(a => a.characterID));
        // A character's price is held twice, in the menu's array and on the character itself, and
        // a change to one must be made to the other.
        Assert.Equal(menu.characterPrices, attributes.Select(a => a.characterPrice));
        Assert.Equal(0, menu.characterPrices[0]);
        Assert.All(menu.characterPrices.Skip(1), price => Assert.True(price > 0));
    }

    [Fact]
    public void At_least_four_guns_stand_in_index_order_with_prices_and_only_the_first_free()
    {
        var menu = Menu(Start());
        var guns = menu.weaponsParent!.GetComponent<GunToggle>()!.Guns;

        Assert.True(guns.Length >= 4);
        var attributes = guns.Select(g => g.GetComponent<GunAttributes>()!).ToArray();
        // The number of guns is open but the ids are not: with 5 guns they must read 0, 1, 2, 3, 4
        // in list order.
        Assert.Equal(Enumerable.Range(0, guns.Length), attributes.Select(a => a.weaponID));
        Assert.Equal(0, attributes[0].weaponPrice);
        Assert.All(attributes.Skip(1), a => Assert.True(a.weaponPrice > 0));
    }

    [Fact]
    public void Every_button_of_the_menu_does_something()
    {
        var engine = Start();
        // Buttons of closed panels are included. They are checked for having a binding, but none
        // is invoked.
        var buttons = engine.FindPath("MainMenu")!.GetComponentsInChildren<Button>(includeInactive: true);

        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.OnClick.Count > 0, $"{b} has no binding"));
    }

    /// <summary>
    /// Puts six values of a look into one string, so that looks held by different objects, even in
    /// different engines, compare by value. A difference in one of the six, such as Bald alone,
    /// makes two looks distinct.
    /// </summary>
    private static string Describe(CharacterLook look) =>
        $"{look.SkinColour} {look.HairColour} {look.ShirtColour} {look.TrousersColour} {look.Broadness} {look.Bald}";

    [Fact]
    public void The_player_wears_the_menus_characters_and_guns_in_the_same_order_and_no_two_characters_look_alike()
    {
        var menu = Menu(Start());
        // Two engines exist side by side from here on, and each object is looked up through the
        // engine it belongs to.
        var level = Start(2);
        var choices = level.FindObjectOfType<CharacterLookUpdate>(includeInactive: true)!;
        var guns = level.FindObjectOfType<GunPref>(includeInactive: true)!;

        var menuLooks = menu.characters.Select(c => c.GetComponentInChildren<CharacterLook>(includeInactive: true)!).ToArray();
        var playerLooks = choices.characterLooks.Select(l => l.GetComponent<CharacterLook>()!).ToArray();
        Assert.Equal(menuLooks.Select(Describe), playerLooks.Select(Describe));
        // Two characters with the same description would leave 3 distinct strings instead of 4.
        Assert.Equal(4, menuLooks.Select(Describe).Distinct().Count());
        Assert.Equal(
            menu.weaponsParent!.GetComponent<GunToggle>()!.Guns.Select(g => g.Name),
            guns.guns.Select(g => g.Name));
    }

    /// <summary>
    /// The stored numbers are list indices. The second row uses two different ones, so a level that
    /// took one key for the other would fail it. It also needs a fifth gun, as index 4 would
    /// otherwise match nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 4)]
    public void In_a_level_the_player_wears_the_stored_character_and_holds_the_stored_gun(int character, int gun)
    {
        var level = Start(2, store =>
        {
            store.SetInt(PrefKeys.CharacterId, character);
            store.SetInt(PrefKeys.GunId, gun);
        });
        // The gun stays away until the player takes it out.
        level.FindObjectOfType<KageCity.Game.Player.PlayerScript>()!.Equip_Unequip_Gun();
        level.Frame(1.0 / 60);
        var choices = level.FindObjectOfType<CharacterLookUpdate>(includeInactive: true)!;
        var guns = level.FindObjectOfType<GunPref>(includeInactive: true)!;

        // With character 3 the expected flags are false, false, false, true: the chosen look is on
        // and the others are off.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == character), choices.characterLooks.Select(l => l.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, guns.guns.Length).Select(i => i == gun), guns.guns.Select(g => g.ActiveSelf));
        Assert.Equal("RightHand", guns.SceneObject.Parent!.Name);
        Assert.Equal(0, level.Log.ExceptionCount);
    }
}
