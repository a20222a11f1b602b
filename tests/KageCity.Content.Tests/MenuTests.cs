using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Content.Tests;

public sealed class MenuTests
{
    private static Engine StartMenu(int? levelsUnlocked)
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = GameContent.Catalog(),
            Headless = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "kagecity-menu-" + Guid.NewGuid().ToString("N")),
        });
        if (levelsUnlocked is { } value) engine.GetSystem<PreferencesStore>().SetInt(PrefKeys.LevelsUnlocked, value);
        engine.LoadImmediately(0);
        engine.Frame(1.0 / 60);
        return engine;
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    public void The_menu_opens_the_levels_the_store_has_unlocked_and_always_the_first(int? levelsUnlocked, int open)
    {
        var engine = StartMenu(levelsUnlocked);
        var picker = engine.FindObjectOfType<LevelPicker>()!;
        Assert.Equal(8, picker.levelButtons.Length);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < open), picker.levelButtons.Select(b => b.Interactable));
        Assert.Equal(0, engine.Log.ExceptionCount);
    }

    [Fact]
    public void A_level_button_loads_its_level()
    {
        var engine = StartMenu(8);
        engine.FindObjectOfType<LevelPicker>()!.levelButtons[3].OnClick.Invoke();
        engine.Frame(1.0 / 60);
        Assert.Equal(4, engine.ActiveScene.BuildIndex);
    }
}
