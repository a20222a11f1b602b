namespace KageCity.Platform.Packages;

/// <summary>
/// Animation states and parameters of the player's fighting. Those the controller's locomotion shares
/// are its own (<see cref="ThirdPersonAnimation"/>).
/// </summary>
public static class CombatNames
{
    // ---- states of the player's base layer ----
    public const string FreeMovement = ThirdPersonAnimation.FreeMovement;
    public const string FreeCrouch = ThirdPersonAnimation.FreeCrouch;
    public const string SwordAttackA = "SwordAttackA";
    public const string SwordAttackB = "SwordAttackB";
    public const string SwordAttackC = "SwordAttackC";
    public const string ThrowBlades = "ThrowBlades";
    public const string KnockOutAnim1 = "KnockOutAnim1";
    public const string KnockOutAnim3 = "KnockOutAnim3";
    public const string CounterKnockOutAnim1 = "CounterKnockOutAnim1";
    public const string CounterKnockOut2Anim1 = "CounterKnockOut2Anim1";
    public const string Fire = "Fire";

    /// <summary>The controller's own fist and foot attacks, in combo order.</summary>
    public const string Jab = "Jab";
    public const string Cross = "Cross";
    public const string FrontKick = "FrontKick";

    /// <summary>The heavy attack input's haymaker, and the guard held up with the defence input.</summary>
    public const string HeavyPunch = "HeavyPunch";
    public const string Guard = "Guard";

    // ---- the full-body layer (aiming) ----
    public const string FullBodyLayer = ThirdPersonAnimation.FullBodyLayer;
    public const string Null = ThirdPersonAnimation.FullBodyEmpty;
    public const string AimT = "Aim_T";

    // ---- parameters ----
    public const string IsJumping = ThirdPersonAnimation.IsJumping;
    public const string KnockOut = "KnockOut";
    public const string CounterKnockOut = "CounterKnockOut";
    public const string CounterKnockOut2 = "CounterKnockOut2";
    public const string Melee1 = "Melee1";
    public const string Melee2 = "Melee2";
    public const string Melee3 = "Melee3";
    public const string ThrowBladesParameter = "throwBlades";
    public const string Firing = "Firing";
    public const string Aim = "Aim";
    public const string InAttack = ThirdPersonAnimation.InAttack;
    public const string MeleeAttack = ThirdPersonAnimation.MeleeAttack;
    public const string RecoilId = ThirdPersonAnimation.RecoilId;
    public const string HitReaction = ThirdPersonAnimation.HitReactionTrigger;
    public const string HeavyAttack = ThirdPersonAnimation.HeavyAttack;
    public const string GuardParameter = ThirdPersonAnimation.Guard;

    /// <summary>What the attack input writes to the log, by the kind of input in use.</summary>
    public const string MobileAttackLog = "check";
    public const string DesktopAttackLog = "check2";
}
