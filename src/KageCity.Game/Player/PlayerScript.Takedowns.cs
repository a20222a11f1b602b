using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;

namespace KageCity.Game.Player;

/// <summary>
/// The special attack: a knock-out from behind or a counter knock-out from the front, chosen by how the
/// target faces, on the target the special-attack zone holds. The player's code takes the target out of
/// the fight; its own takedown clip ends it.
/// </summary>
public sealed partial class PlayerScript
{
    public const float KnockOutSeconds = 5f;
    public const float CounterKnockOut1Seconds = 3f;
    public const float CounterKnockOut2Seconds = 2f;

    private enum Takedown { KnockOut, Counter1, Counter2 }

    public void SpecialAttack()
    {
        var target = saz?.currentTarget;
        if (vtdc is not { currentHealth: > 0f } || target is null) return;
        FaceFlat(Transform, target.Transform.Position);
        if (FacesAway(Yaw(Transform), Yaw(target.Transform))) KnockOutAttackStart();
        else CounterKnockOutAttack1Start();
    }

    /// <summary>
    /// The target faces away when its yaw lies within 90 degrees either side of the player's, both bounds
    /// included. The yaws are compared as stored, from 0 up to 360, with no wrapping across 0.
    /// </summary>
    public static bool FacesAway(float playerYaw, float targetYaw) =>
        playerYaw - 90f <= targetYaw && targetYaw <= playerYaw + 90f;

    public void CounterKnockOutAttack() => CounterKnockOutAttack1Start();

    public void KnockOutAttackStart() => StartTakedown(Takedown.KnockOut);

    public void CounterKnockOutAttack1Start() => StartTakedown(Takedown.Counter1);

    public void CounterKnockOutAttack2Start() => StartTakedown(Takedown.Counter2);

    public void KnockOutAttackEnd()
    {
        vtdc?.SetKnockoutEnd();
        EndTakedown();
    }

    public void CounterKnockOutAttack1End()
    {
        vtdc?.SetCounterKnockoutEnd();
        EndTakedown();
    }

    public void CounterKnockOutAttack2End()
    {
        vtdc?.SetCounterKnockout2End();
        EndTakedown();
    }

    private void EndTakedown()
    {
        StickInput(true);
        if (saz is not null) saz.currentTarget = null;
    }

    private void StartTakedown(Takedown kind)
    {
        var target = saz?.currentTarget;
        if (target is null || target.GetComponent<HealthManager>() is not { health: > 0 } || !InLocomotion) return;
        var crouched = BaseState == CombatNames.FreeCrouch;

        StickInput(false);
        FaceFlat(Transform, target.Transform.Position);
        FaceFlat(target.Transform, Transform.Position);
        var turn = kind switch { Takedown.KnockOut => -180f, Takedown.Counter1 => -30f, _ => 0f };
        if (turn != 0f) target.Transform.Rotate(new Vector3(0f, turn, 0f));

        Transform.Position += Transform.Forward * Reach(target, kind, crouched);

        if (target.GetComponent<NavigationAgent>() is { } agent) agent.Speed = 0f;
        DestroyIfPresent(target.GetComponent<SteeringComponent>());
        DestroyIfPresent(target.GetComponent<LocomotionComponent>());
        DestroyIfPresent(target.GetComponent<CapsuleCollider>());
        DestroyIfPresent(target.GetComponent<Rigidbody>());
        target.FindChild(kind == Takedown.KnockOut ? PlayerNames.EnemyVision : PlayerNames.EnemyVisionFront)?.SetActive(false);

        if (target.GetComponent<AnimationController>() is { } victim)
        {
            victim.ApplyRootMotion = false;
            switch (kind)
            {
                case Takedown.KnockOut: victim.Play(PlayerNames.GetKnockOutAnim1); break;
                case Takedown.Counter1: victim.CrossFade(PlayerNames.GetCounterKnockOutAnim1, 0.3f); break;
                default: victim.CrossFade(PlayerNames.GetCounterKnockOut2Anim1, 0f); break;
            }
        }

        switch (kind)
        {
            case Takedown.KnockOut:
                vtdc?.SetKnockoutStart();
                CallLater(nameof(KnockOutAttackEnd), KnockOutSeconds);
                break;
            case Takedown.Counter1:
                vtdc?.SetCounterKnockoutStart();
                CallLater(nameof(CounterKnockOutAttack1End), CounterKnockOut1Seconds);
                break;
            default:
                vtdc?.SetCounterKnockout2Start();
                CallLater(nameof(CounterKnockOutAttack2End), CounterKnockOut2Seconds);
                break;
        }
    }

    /// <summary>How far the player steps in: the distance between the two local positions less the hold's own reach.</summary>
    private float Reach(SceneObject target, Takedown kind, bool crouched)
    {
        var mine = Transform.LocalPosition;
        var theirs = target.Transform.LocalPosition;
        return kind switch
        {
            Takedown.KnockOut => Vector3.Distance(mine with { Y = 0f }, theirs with { Y = 0f }) - 0.6f,
            Takedown.Counter1 => Vector3.Distance(mine, theirs) - (crouched ? 0.3f : 0.5932034f),
            _ => Vector3.Distance(mine, theirs) - (crouched ? 0.8f : 1f),
        };
    }

    private static void DestroyIfPresent(Component? component)
    {
        if (component is not null) SceneObject.Destroy(component);
    }
}
