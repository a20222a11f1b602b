using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Preferences;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Level;

/// <summary>
/// The level's counters and economy: enemies defeated against the level's count, the cash wallet, lock
/// picks and drinks bought. It completes the level by its kill objective and runs the two end-of-level
/// sequences that freeze the game and hand over to the UIController. One per level, on the object named
/// "GameManager".
/// </summary>
public sealed class GameManager : Behaviour
{
    public const float WalletCeiling = 999f;
    public const int LockPickCeiling = 100;
    public const int ResolutionWidth = 1024;
    public const int ResolutionHeight = 576;

    /// <summary>The level whose sun keeps its authored shadows whatever the graphics setting.</summary>
    public const int AuthoredLightBuildIndex = 4;

    public SceneObject? minimapCam;
    public SceneObject? player;
    public SceneObject? player_Cam;
    public SceneObject? car_Cam;
    public SceneObject? currentCar;
    public UIController? uicontroller;

    /// <summary>The vendor point whose offer the wallet can pay, while the player stands at it.</summary>
    public vHealthItem? currentItem;

    public int enemiesDefeated;
    public int levelEnemies;
    public float cashEarned;
    public int HealthConsumed;
    public int lockpickCount;
    public bool allKilledComplete;
    public SceneObject? directional_Light;
    public int graphicsQuality;

    /// <summary>The player's character controller, or null without a player.</summary>
    public ThirdPersonController? PlayerController => player is { IsDestroyed: false } ? player.GetComponent<ThirdPersonController>() : null;

    protected override void OnStart()
    {
        Screen.SetResolution(ResolutionWidth, ResolutionHeight, fullScreen: true);
        // No asset release to ask for: a scene's meshes go with it, and the only assets kept across scenes are
        // the small fixed sets of sounds and minimap targets, which the next level uses again. The collection
        // clears the previous scene's objects now rather than in the middle of play.
        GC.Collect();

        graphicsQuality = Prefs.GetInt(PrefKeys.Graphics, PrefKeys.GraphicsDefault);
        cashEarned = Prefs.GetFloat(PrefKeys.CashEarned, PrefKeys.CashEarnedDefault);
        // The store keeps any float, but a wallet of NaN or infinity would never change again: it is read as absent.
        if (!float.IsFinite(cashEarned))
        {
            Log.Warning($"Preferences: the wallet '{PrefKeys.CashEarned}' holds {cashEarned}, not a finite number; it is treated as absent and starts at {PrefKeys.CashEarnedDefault}.");
            cashEarned = PrefKeys.CashEarnedDefault;
        }
        ShowCash();

        if (SceneObject.Scene?.BuildIndex != AuthoredLightBuildIndex && directional_Light?.GetComponent<Light>() is { } sun)
        {
            if (graphicsQuality == 1) sun.Shadows = ShadowMode.Soft;
            else if (graphicsQuality == 0) sun.Shadows = ShadowMode.None;
        }
    }

    // ---- the economy ----

    /// <summary>Cash picked up; a wallet above 999 takes no more.</summary>
    public void AddCash(float amount)
    {
        if (cashEarned > WalletCeiling) return;
        cashEarned += amount;
        ShowCash();
        Prefs.SetFloat(PrefKeys.CashEarned, cashEarned);
        CheckObjectives();
    }

    /// <summary>A purchase; the wallet may go below 0, but an empty wallet pays nothing more.</summary>
    public void RemoveCash(float amount)
    {
        if (cashEarned <= 0f) return;
        cashEarned -= amount;
        ShowCash();
        Prefs.SetFloat(PrefKeys.CashEarned, cashEarned);
    }

    public void AddLockPick(int amount)
    {
        if (lockpickCount >= LockPickCeiling) return;
        lockpickCount += amount;
        ShowLockPicks();
    }

    public void RemoveLockPick(int amount)
    {
        if (lockpickCount < 1) return;
        lockpickCount -= amount;
        ShowLockPicks();
    }

    /// <summary>A counted enemy died.</summary>
    public void EnemyKilled()
    {
        enemiesDefeated++;
        if (uicontroller?.people_text_UI is { } text) text.Value = HudFormats.Enemies(enemiesDefeated, levelEnemies);
        CheckObjectives();
    }

    /// <summary>The kill objective. It keeps no memory of having fired: each call at the count starts another completion.</summary>
    public void CheckObjectives()
    {
        if (allKilledComplete && enemiesDefeated == levelEnemies) StartSequence(nameof(LevelComplete), 1);
    }

    /// <summary>The buy button of the vendor point the player stands at.</summary>
    public void UseItem()
    {
        var item = currentItem;
        if (item is null || item.IsDestroyed) return;
        switch (item.Item_Type)
        {
            case vHealthItem.ItemType.Drink_Item:
                var health = PlayerController;
                if (health is null || health.maxHealth <= health.currentHealth) return;
                HealthConsumed++;
                health.currentHealth += item.value;
                item.hud?.GetComponent<vHUDController>()?.GetHealth(health.currentHealth);
                PayAndRearm(item);
                if (HealthConsumed == item.noOfBought) item.NoOfBought.Invoke();
                item.ThisBought.Invoke();
                break;
            case vHealthItem.ItemType.LockPick:
                AddLockPick((int)item.value);
                PayAndRearm(item);
                break;
        }
    }

    // The player has to walk out and back in to buy again: the volume wakes a second later with no offer showing.
    private void PayAndRearm(vHealthItem item)
    {
        RemoveCash(item.item_cost);
        item.Sound?.Play();
        if (item.TriggerVolume is { } volume) volume.Enabled = false;
        item.buyButton?.SceneObject.SetActive(false);
        if (item.buyText is not null) item.buyText.Value = "";
        item.CallLater(nameof(vHealthItem.ActivateItemUse), 1f);
    }

    private void ShowCash()
    {
        if (uicontroller?.cash_text_UI is { } text) text.Value = HudFormats.Cash(cashEarned);
    }

    private void ShowLockPicks()
    {
        if (uicontroller?.lockPick_Count_UI is { } text) text.Value = HudFormats.LockPicks(lockpickCount);
    }

    // ---- end of the level ----

    /// <summary>Starts the level-complete sequence (scene events of zones and other components).</summary>
    public void LevelComplete_Direct(int delay) => StartSequence(nameof(LevelComplete), delay);

    /// <summary>Starts the level-failed sequence (scene events).</summary>
    public void LevelFailed_Direct(int delay) => StartSequence(nameof(LevelFailed), delay);

    /// <summary>After a delay in game seconds: freeze and show the complete panel. Started by name.</summary>
    public IEnumerator LevelComplete(int delay)
    {
        yield return Wait.Seconds(delay);
        Freeze();
        uicontroller?.LevelComplete();
    }

    /// <summary>After a delay in game seconds: freeze and show the failed panel. Started by name.</summary>
    public IEnumerator LevelFailed(int delay)
    {
        yield return Wait.Seconds(delay);
        Freeze();
        uicontroller?.LevelFailed();
    }

    // On foot the controller writes its own time scale into the game's at the end of every frame. A player
    // whose object is switched off (in a car) writes nothing, so then the game's time scale is set as well.
    private void Freeze()
    {
        var controller = PlayerController;
        if (controller is not null) controller.TimeScale = 0f;
        if (controller is not { IsActiveAndEnabled: true }) GameTime.TimeScale = 0f;
    }

    // ---- weather ----

    /// <summary>Lightning every 5.3 s of real time until the level ends (scene wiring).</summary>
    public void Thunder() => StartSequence(ThunderFlashes());

    private IEnumerator ThunderFlashes()
    {
        // One sequence and two waits for the whole storm, so that the flashes make no garbage.
        var calm = Wait.RealSeconds(5f);
        var flash = Wait.RealSeconds(0.1f);
        while (true)
        {
            yield return calm;
            RenderSettings.AmbientLight = Colour.White;
            yield return flash;
            RenderSettings.AmbientLight = Colour.Grey;
            yield return flash;
            RenderSettings.AmbientLight = Colour.White;
            yield return flash;
            RenderSettings.AmbientLight = Colour.Grey;
        }
    }
}
