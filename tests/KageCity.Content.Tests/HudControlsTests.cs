/*
 * Plays the level at build index 2 headless up to the on-foot HUD, puts one of three weapons in
 * hand and checks the layout of the on-screen buttons. The single theory steps frames through a
 * host: it waits for the briefing, invokes its Play button, changes the weapon and then reads the
 * rectangle of each button. Its checks cover which buttons show and that they stay on the screen,
 * clear of the middle and apart.
 */
using KageCity.Tests;
using KageCity.Game.Player;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.UI;

namespace KageCity.Content.Tests;

/// <summary>The on-foot touch controls of the level HUD, as a player sees them with each weapon in hand.</summary>
public sealed class HudControlsTests
{
    [Theory]
    [InlineData("fists", true, true)]
    [InlineData("melee", false, true)]   // the heavy blow is the fists'
    [InlineData("gun", false, false)]    // and the guard goes away with the gun
    public void The_controls_shown_together_do_not_overlap_and_leave_the_player_in_the_middle_clear(string hand, bool heavy, bool block)
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = GameContent.Catalog(),
            Headless = true,
            DataDirectory = TestEnvironment.Scratch("hud"),
        });
        var host = new HeadlessHost(engine);
        engine.LoadImmediately(2);
        host.RunFrames(1);
        var ui = engine.FindPath("UIController")!.GetComponent<KageCity.Game.Level.UIController>()!;
        // The briefing opens by itself some frames after loading, so this steps one frame at a
        // time, for at most 1200 frames.
        for (var waited = 0; !ui.Tutorial_Intro_Panel!.SceneObject.ActiveInHierarchy && waited < 20 * 60; waited++) host.RunFrames(1);
        host.RunSeconds(0.5);
        engine.FindPath("UIController/TutorialPanel/Play")!.GetComponent<Button>()!.OnClick.Invoke();
        host.RunSeconds(0.5);
        var controls = engine.FindPath("UIController/HUD/Controls")!;
        Assert.True(controls.ActiveInHierarchy);
        var player = engine.FindObjectOfType<PlayerScript>()!;
        // Neither call is made for "fists", so that row checks what the player holds on entering
        // the level.
        if (hand == "melee") player.SelectNextWeapon();
        if (hand == "gun") player.Equip_Unequip_Gun();
        host.RunFrames(1);

        var shown = controls.GetComponentsInChildren<OnScreenButton>()
            .Select(b => (b.SceneObject.Name, Rect: RectTransform.Of(b.SceneObject).ScreenRect))
            .ToList();
        var screen = engine.GetSystem<UiSystem>().ScreenSize;
        // On a 1000 by 500 screen this is x from 400 to 600 and y from 150 to 500.
        var middle = new UiRect(screen.X * 0.4f, screen.Y * 0.3f, screen.X * 0.2f, screen.Y * 0.7f);

        Assert.True(shown.Count >= 6, $"{shown.Count} controls shown");
        Assert.Equal(heavy, shown.Any(c => c.Name == "Heavy"));
        Assert.Equal(block, shown.Any(c => c.Name == "Block"));
        foreach (var (name, rect) in shown)
        {
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.XMax <= screen.X && rect.YMax <= screen.Y, $"{name} at {rect} is off the screen");
            Assert.False(rect.Overlaps(middle), $"{name} at {rect} covers the player");
        }
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no button with itself: 6 buttons make
            // 15 pairs.
            for (var j = i + 1; j < shown.Count; j++)
            {
                Assert.False(shown[i].Rect.Overlaps(shown[j].Rect), $"{shown[i].Name} at {shown[i].Rect} overlaps {shown[j].Name} at {shown[j].Rect}");
            }
        }
        engine.Shutdown();
    }
}
