using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>The health of one enemy or civilian. Only the hit intake writes it.</summary>
public sealed class HealthManager : Behaviour
{
    public int maxHealth;

    /// <summary>Authored as the starting health.</summary>
    public int health;

    protected override void OnStart() => maxHealth = health;
}
