using System.Reflection;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Physics;
using Controls = KageCity.Platform.Input.Input;

namespace KageCity.Platform.Packages;

/// <summary>
/// The game's own operations on the controller: each raises or lowers one animation parameter of an
/// attack, a throw or a takedown together with "IsJumping" (which keeps the controller's own attack and
/// jump out of the way), the fist attack's input step, and the damage of the fists and feet.
/// </summary>
public sealed partial class ThirdPersonController
{
    /// <summary>An attack pressed while the controller cannot attack yet is kept this long.</summary>
    private const float AttackBufferSeconds = 0.15f;

    /// <summary>A queued attack that no combo step took within this long is dropped, so that it cannot fire much later.</summary>
    private const float QueuedAttackSeconds = 0.35f;

    /// <summary>What a fist or foot deals to an enemy it strikes.</summary>
    public const int FistDamage = 10;

    private static readonly Dictionary<Type, MethodInfo?> HitIntakes = new();
    private static readonly Dictionary<Type, FieldInfo?> PunchFields = new();
    private static readonly object[] HitArguments = new object[2];

    private float attackBuffered;
    private float queuedAttackAge = -1f;
    private int fullBodyLayer = -2;

    /// <summary>The state of the base layer as the controller saw it at its last animation step.</summary>
    public AnimationStateInfo BaseLayerState { get; private set; }

    /// <summary>The same for the full-body (aiming) layer; empty when the controller has none.</summary>
    public AnimationStateInfo FullBodyLayerState { get; private set; }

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

    private bool BaseIs(string state) => BaseLayerState.IsName(state);

    private bool FullBodyIs(string state) => FullBodyLayerState.IsName(state);

    private void Raise(bool condition, string parameter) => SetAction(condition, parameter, true);

    private void Lower(bool condition, string parameter) => SetAction(condition, parameter, false);

    private void SetAction(bool condition, string parameter, bool on)
    {
        if (!condition) return;
        isJumping = on;
        animator?.SetBool(parameter, on);
        animator?.SetBool(CombatNames.IsJumping, on);
    }

    /// <summary>Keeps the layer states the operations test; the controller's animation step calls it.</summary>
    internal void CacheLayerStates()
    {
        if (animator is null || !animator.IsLoaded) return;
        BaseLayerState = animator.GetCurrentState(0);
        if (fullBodyLayer == -2) fullBodyLayer = FindLayer(animator, CombatNames.FullBodyLayer);
        if (fullBodyLayer >= 0) FullBodyLayerState = animator.GetCurrentState(fullBodyLayer);
    }

    private static int FindLayer(AnimationController animator, string name)
    {
        for (var i = 0; i < animator.LayerCount; i++)
        {
            if (animator.GetLayerName(i) == name) return i;
        }
        return -1;
    }

    // ---- the fist attack ----

    /// <summary>
    /// The attack control's step of the controller's input: a press starts the next fist or foot attack of
    /// the combo when the controller can attack, or waits a moment for it. The melee manager's attack clips
    /// queue the following step of the combo from a press during their recovery.
    /// </summary>
    internal void MeleeAttackInput()
    {
        if (animator is null) return;
        KeepQueuedAttackFresh();
        animator.SetBool(CombatNames.InAttack, InOwnAttack());

        if (intent.Attack.Down) attackBuffered = AttackBufferSeconds;
        else if (attackBuffered > 0f) attackBuffered -= GameTime.DeltaTime;
        if (attackBuffered <= 0f || !CanAttack(out var melee)) return;

        attackBuffered = 0f;
        currentStamina -= melee.AttackStaminaCost;
        Log.Info(Controls.IsHeldOnScreen(bindings.Attack.Input) ? CombatNames.MobileAttackLog : CombatNames.DesktopAttackLog);
        RaisePunch();
        animator.SetTrigger(CombatNames.MeleeAttack);
        animator.SetBool(CombatNames.InAttack, true);
        queuedAttackAge = 0f;
    }

    private bool CanAttack(out MeleeManager melee)
    {
        melee = GetComponent<MeleeManager>()!;
        return bindings.Attack.Use && melee is { IsActiveAndEnabled: true }
            && currentStamina > melee.AttackStaminaCost
            && isGrounded && !isJumping && !isDead && currentHealth > 0f;
    }

    /// <summary>True while a fist or foot attack plays, is faded into, or waits to be taken.</summary>
    private bool InOwnAttack()
    {
        if (queuedAttackAge >= 0f) return true;
        return IsOwnAttack(animator!.GetCurrentState(0).Name) || IsOwnAttack(animator.GetNextState(0).Name);
    }

    private static bool IsOwnAttack(string state) =>
        state is CombatNames.Jab or CombatNames.Cross or CombatNames.FrontKick;

    private void KeepQueuedAttackFresh()
    {
        if (queuedAttackAge < 0f) return;
        if (!animator!.GetBool(CombatNames.MeleeAttack))
        {
            queuedAttackAge = -1f;
            return;
        }
        queuedAttackAge += GameTime.DeltaTime;
        if (queuedAttackAge <= QueuedAttackSeconds) return;
        animator.ResetTrigger(CombatNames.MeleeAttack);
        queuedAttackAge = -1f;
    }

    private void RaisePunch()
    {
        // The game's fighting component sits on the controller's own object.
        var player = SceneObject.GetComponent(CombatNames.PlayerScript);
        if (player is null) return;
        var type = player.GetType();
        if (!PunchFields.TryGetValue(type, out var field))
        {
            field = type.GetField(CombatNames.PunchField, BindingFlags.Public | BindingFlags.Instance);
            PunchFields[type] = field?.FieldType == typeof(bool) ? field : null;
        }
        field?.SetValue(player, true);
    }

    // ---- the fists' and feet's damage ----

    /// <summary>
    /// The melee manager's report of a struck collider: an enemy's brain takes the fist damage, without
    /// blood and without its re-hit pause. True when the hit landed on someone who takes it.
    /// </summary>
    internal bool MeleeHitReported(Collider struck)
    {
        var brain = struck.SceneObject.GetComponent(CombatNames.EnemyBrain);
        if (brain is null) return false;
        var type = brain.GetType();
        if (!HitIntakes.TryGetValue(type, out var intake))
        {
            intake = type.GetMethod(CombatNames.GetHit, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(int), typeof(bool) });
            HitIntakes[type] = intake;
        }
        if (intake is null) return false;
        HitArguments[0] = FistDamage;
        HitArguments[1] = false;
        intake.Invoke(brain, HitArguments);
        return true;
    }
}
