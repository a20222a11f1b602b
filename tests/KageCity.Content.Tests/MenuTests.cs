using KageCity.Content.Tests.Frontend;
using KageCity.Game.Frontend;
using KageCity.Game.Level;

namespace KageCity.Content.Tests;

public sealed class MenuTests
{
    private static MenuScene StartMenu(int? levelsUnlocked)
    {
        var menu = new MenuScene(store =>
        {
            store.SetInt(PrefKeys.ShowConsent, 1);
            if (levelsUnlocked is { } value) store.SetInt(PrefKeys.LevelsUnlocked, value);
        });
        menu.BootToMenu();
        return menu;
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    public void The_menu_opens_the_levels_the_store_has_unlocked_and_always_the_first(int? levelsUnlocked, int open)
    {
        using var menu = StartMenu(levelsUnlocked);
        var picker = menu.Engine.FindObjectOfType<LevelPicker>()!;
        Assert.Equal(8, picker.levelButtons.Length);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < open), picker.levelButtons.Select(b => b.Interactable));
    }

    [Fact]
    public void A_level_button_loads_its_level()
    {
        using var menu = StartMenu(8);
        menu.Engine.FindObjectOfType<LevelPicker>()!.levelButtons[3].OnClick.Invoke();
        menu.Frames(1);
        Assert.Equal(4, menu.Engine.ActiveScene.BuildIndex);
    }
}
