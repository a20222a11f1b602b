namespace KageCity.Platform.Packages;

/// <summary>
/// Animation states and parameters of the player's fighting, and the names by which the character
/// controller reaches the game's components (it cannot name their types: the game builds on this layer).
/// </summary>
public static class CombatNames
{
    // ---- states of the player's base layer ----
    public const string FreeMovement = "Free Movement";
    public const string FreeCrouch = "Free Crouch";
    public const string SwordAttackA = "SwordAttackA";
    public const string SwordAttackB = "SwordAttackB";
    public const string SwordAttackC = "SwordAttackC";
    public const string ThrowBlades = "ThrowBlades";
    public const string KnockOutAnim3 = "KnockOutAnim3";
    public const string CounterKnockOutAnim1 = "CounterKnockOutAnim1";
    public const string CounterKnockOut2Anim1 = "CounterKnockOut2Anim1";
    public const string Fire = "Fire";

    /// <summary>The controller's own fist and foot attacks, in combo order.</summary>
    public const string Jab = "Jab";
    public const string Cross = "Cross";
    public const string FrontKick = "FrontKick";

    // ---- the full-body layer (aiming) ----
    public const string FullBodyLayer = "FullBody";
    public const string Null = "Null";
    public const string AimT = "Aim_T";

    // ---- parameters ----
    public const string IsJumping = "IsJumping";
    public const string KnockOut = "KnockOut";
    public const string CounterKnockOut = "CounterKnockOut";
    public const string CounterKnockOut2 = "CounterKnockOut2";
    public const string Melee1 = "Melee1";
    public const string Melee2 = "Melee2";
    public const string Melee3 = "Melee3";
    public const string ThrowBladesParameter = "throwBlades";
    public const string Firing = "Firing";
    public const string Aim = "Aim";
    public const string InAttack = "InAttack";
    public const string MeleeAttack = "MeleeAttack";
    public const string RecoilId = "Recoil_ID";
    public const string HitReaction = "HitReaction";

    // ---- the game's side, by name ----
    public const string PlayerScript = "PlayerScript";
    public const string PunchField = "punch";
    public const string EnemyBrain = "EnemyAI_Alternate";
    public const string GetHit = "GetHit";

    /// <summary>What the attack input writes to the log, by the kind of input in use.</summary>
    public const string MobileAttackLog = "check";
    public const string DesktopAttackLog = "check2";
}
