using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

// stand-in until the enemy brains land: only what enemy guns and the alert mark use.
public sealed class EnemyAI : Behaviour
{
    public bool playerDetected;
    public bool isDead;

    public void GetHit(int damage, bool showBlood)
    {
        playerDetected = true;
        if (GetComponent<HealthManager>() is not { } hm || hm.health <= 0) return;
        hm.health -= damage;
        if (hm.health > 0) return;
        hm.health = 0;
        isDead = true;
        Tag = SceneObject.Untagged;
    }
}
