using KageCity.Game.Enemies;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;

namespace KageCity.Game.Player;

/// <summary>
/// A thrown blade. An enemy that has not noticed the player is struck down (200); one that has takes
/// <see cref="damageAmnt"/>. A blade that reaches the player hurts by 20, and a wall stops it.
/// </summary>
public sealed class NinjaBlades : Behaviour
{
    public const int UnawareDamage = 200;
    public const int PlayerDamage = 20;

    /// <summary>A blade that meets nothing is gone after this long, rather than flying on for ever.</summary>
    private const float LifetimeSeconds = 5f;

    public int damageAmnt;

    private bool spent;

    protected override void OnStart() => SceneObject.Destroy(SceneObject, LifetimeSeconds);

    protected override void OnTriggerEnter(Collider other)
    {
        // Zones, vision cones and hit volumes let a blade pass; it strikes bodies and walls.
        if (spent || other.IsTrigger) return;
        var struck = other.SceneObject;
        if (struck.CompareTag(PlayerNames.EnemyTag))
        {
            if (struck.GetComponent<EnemyAI_Alternate>() is { isDead: false } enemy)
            {
                enemy.GetHit(enemy.playerDetected ? damageAmnt : UnawareDamage, true);
                HitStop.Land(struck, Transform.Forward);
            }
            Spend();
        }
        if (struck.CompareTag(PlayerNames.PlayerTag))
        {
            struck.GetComponent<PlayerScript>()?.vtdc?.CustomDamage(PlayerDamage);
            Spend();
        }
        if (struck.LayerName == PlayerNames.IgnoreWallClippingLayer) Spend();
    }

    private void Spend()
    {
        spent = true;
        SceneObject.Destroy(SceneObject);
    }
}
