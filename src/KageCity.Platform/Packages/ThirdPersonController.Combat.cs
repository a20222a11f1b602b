using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Packages;

/// <summary>
/// The game's own operations on the controller: each raises or lowers one animation parameter of an
/// attack, a throw or a takedown together with "IsJumping" (which keeps the controller's own attack and
/// jump out of the way), the fist attack's game step (raising punch), and the damage of the fists and feet.
/// </summary>
public sealed partial class ThirdPersonController
{
    /// <summary>What a fist or foot deals to an enemy it strikes.</summary>
    public const int FistDamage = 10;

    /// <summary>What the heavy attack deals.</summary>
    public const int HeavyDamage = 25;

    // ---- takedowns ----

    public void SetKnockoutStart() => Raise(InLocomotion, CombatNames.KnockOut);
    public void SetKnockoutEnd() => Lower(BaseIs(CombatNames.KnockOutAnim3), CombatNames.KnockOut);
    public void SetCounterKnockoutStart() => Raise(InLocomotion, CombatNames.CounterKnockOut);
    public void SetCounterKnockoutEnd() => Lower(BaseIs(CombatNames.CounterKnockOutAnim1), CombatNames.CounterKnockOut);
    public void SetCounterKnockout2Start() => Raise(InLocomotion, CombatNames.CounterKnockOut2);
    public void SetCounterKnockout2End() => Lower(BaseIs(CombatNames.CounterKnockOut2Anim1), CombatNames.CounterKnockOut2);

    // ---- the melee weapon's combo and the blade throw ----

    public void SetMelee1Start() => Raise(InLocomotion, CombatNames.Melee1);
    public void SetMelee1End() => Lower(true, CombatNames.Melee1);
    public void SetMelee2Start() => Raise(BaseIs(CombatNames.SwordAttackA), CombatNames.Melee2);
    public void SetMelee2End() => Lower(true, CombatNames.Melee2);
    public void SetMelee3Start() => Raise(BaseIs(CombatNames.SwordAttackB), CombatNames.Melee3);
    public void SetMelee3End() => Lower(true, CombatNames.Melee3);
    public void ThrowBladesAnimationStart() => Raise(InLocomotion, CombatNames.ThrowBladesParameter);
    public void ThrowBladesAnimationEnd() => Lower(true, CombatNames.ThrowBladesParameter);

    // ---- the gun ----

    public void SetFiringStart() => Raise(BaseIs(CombatNames.FreeMovement), CombatNames.Firing);
    public void SetFiringStop() => Lower(BaseIs(CombatNames.FreeMovement) || BaseIs(CombatNames.Fire), CombatNames.Firing);
    public void SetEquipGun() => Raise(FullBodyIs(CombatNames.Null), CombatNames.Aim);
    public void SetUnEqiupGun() => Lower(FullBodyIs(CombatNames.AimT), CombatNames.Aim);

    private bool InLocomotion => BaseIs(CombatNames.FreeMovement) || BaseIs(CombatNames.FreeCrouch);

    // The operations read the layers as they are now: a clip event or a control may come between two frames.
    private bool BaseIs(string state) => Animator is { IsLoaded: true } animator && animator.GetCurrentState(ThirdPersonAnimation.BaseLayer).IsName(state);

    private bool FullBodyIs(string state) =>
        Animator is { IsLoaded: true } animator && fullBodyLayer >= 0 && animator.GetCurrentState(fullBodyLayer).IsName(state);

    private void Raise(bool condition, string parameter) => SetAction(condition, parameter, true);

    private void Lower(bool condition, string parameter) => SetAction(condition, parameter, false);

    private void SetAction(bool condition, string parameter, bool on)
    {
        if (!condition) return;
        isJumping = on;
        Animator?.SetBool(parameter, on);
        Animator?.SetBool(CombatNames.IsJumping, on);
    }

    // ---- the fist attack ----

    /// <summary>The attack input's game-specific step: the fighting component on the character learns a fist attack is under way.</summary>
    private void RaisePunch() => GetComponent<IMeleeAttackListener>()?.MeleeAttackStarted();

    // ---- the fists' and feet's damage ----

    /// <summary>
    /// The melee manager's report of a struck collider: the body's hit intake takes the fist damage (or the
    /// heavy attack's), without blood and without its re-hit pause. True when the hit landed on someone who takes it.
    /// </summary>
    internal bool MeleeHitReported(Collider struck, bool heavy)
    {
        if (struck.SceneObject.GetComponent<IMeleeHitIntake>() is not { } intake) return false;
        intake.GetHit(heavy ? HeavyDamage : FistDamage, false);
        return true;
    }
}
