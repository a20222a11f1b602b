using KageCity.Game.Enemies;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Game.Player;

/// <summary>
/// The sight sphere, a large trigger volume around the player. It is the game's culling of enemy
/// behaviour: an enemy wakes as it comes inside and, unless it has seen the player, falls asleep again
/// when it is left behind, so enemies out of sight cost no animation, navigation or physics. The living
/// enemies inside are the ones the player's target passes choose from. It also brings pedestrians to
/// the nodes it passes over and sends away those it leaves, in a scene that has them.
/// </summary>
public sealed class enemyInSight : Behaviour
{
    public PlayerScript? playerscript;

    /// <summary>The scene's pedestrian pool, when it has one; its component comes with the pedestrians.</summary>
    public Component? pm;

    protected override void OnStart() =>
        pm = SceneObject.Find(PlayerNames.PedestrianManager)?.GetComponent(PlayerNames.PedestrianManager);

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.SceneObject;
        if (entering.CompareTag(PlayerNames.EnemyTag))
        {
            // Vision cones and hit volumes carry their enemy's tag too; the enemy is its body.
            if (other.IsTrigger) return;
            if (entering.GetComponent<RunCirclesNavMesh>() is null) Switch(entering, awake: true);
            var list = playerscript?.enemiesInSight;
            if (list is not null && !list.Contains(entering) && entering.GetComponent<EnemyAI_Alternate>() is not { isDead: true }) list.Add(entering);
        }
        else if (entering.CompareTag(PlayerNames.PedestrianNodeTag))
        {
            // A pedestrian may be placed at the node.
            pm?.SceneObject.SendMessage(PlayerNames.PedestrianShoot, entering);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var leaving = other.SceneObject;
        if (leaving.CompareTag(PlayerNames.EnemyTag))
        {
            if (other.IsTrigger) return;
            // A body taken away (a takedown removes it) has not walked out of sight: the enemy must play on.
            var walkedOut = other is { IsDestroyed: false, IsActiveAndEnabled: true };
            var brain = leaving.GetComponent<EnemyAI_Alternate>();
            if (walkedOut && brain is not { playerDetected: true } && leaving.GetComponent<RunCirclesNavMesh>() is null) Switch(leaving, awake: false);
            if (playerscript is { } player && player.enemiesInSight.Remove(leaving)) player.LostSightOf(leaving);
        }
        else if (leaving.CompareTag(PlayerNames.PedestrianTag) && leaving.GetComponent(PlayerNames.PedestrianBehaviour) is not null)
        {
            // Back to the pool. Its node fields are cleared here too once pedestrians have their component.
            leaving.SetActive(false);
        }
    }

    /// <summary>Wakes an enemy, or puts it to sleep: its animation, path, legs, steering and brain, and whether physics moves its body.</summary>
    private static void Switch(SceneObject enemy, bool awake)
    {
        if (enemy.GetComponent<AnimationController>() is { } animator) animator.Enabled = awake;
        if (enemy.GetComponent<NavigationAgent>() is { } agent) agent.Enabled = awake;
        if (enemy.GetComponent<LocomotionComponent>() is { } locomotion) locomotion.Enabled = awake;
        if (enemy.GetComponent<SteeringComponent>() is { } steering) steering.Enabled = awake;
        if (enemy.GetComponent<EnemyAI_Alternate>() is { } brain) brain.Enabled = awake;
        if (enemy.GetComponent<Rigidbody>() is { } body) body.IsKinematic = !awake;
    }
}
