using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

// stand-in until the enemy brains land.
public sealed class HealthManager : Behaviour
{
    public int maxHealth;
    public int health;

    protected override void OnStart() => maxHealth = health;
}
