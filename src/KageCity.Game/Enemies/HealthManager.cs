using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

// stand-in until the enemies land
/// <summary>A character's health; only the hit intake writes it.</summary>
public sealed class HealthManager : Behaviour
{
    public int maxHealth;
    public int health = 100;

    protected override void OnStart() => maxHealth = health;
}
