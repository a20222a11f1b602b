using KageCity.Platform.Core;

namespace KageCity.Platform.Packages;

/// <summary>
/// The player's character controller. It carries a time scale of its own and writes it into the
/// game's at the end of every frame while the player is active, so freezing the game on foot means
/// setting this value, not the game's. It also holds the player's health record.
/// </summary>
public sealed partial class ThirdPersonController : Behaviour
{
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    public bool isDead;

    /// <summary>The controller's own time scale; 1 in play, 0 frozen.</summary>
    public float TimeScale = 1f;

    /// <summary>The one way enemies hurt the player: health goes down by the damage, and at 0 the player is dead.</summary>
    public void CustomDamage(int value)
    {
        if (isDead) return;
        currentHealth -= value;
        if (currentHealth <= 0f) isDead = true;
    }

    /// <summary>Sets the controller's own time scale (scene wiring of information panels).</summary>
    public void PauseGame(int value) => TimeScale = value;

    protected internal override void OnEndOfFrame() => GameTime.TimeScale = TimeScale;
}
