namespace KageCity.Platform.Packages;

/// <summary>
/// The animation states, layers and parameters the character controller drives and reads
/// (content/animation/player.yaml has them all).
/// </summary>
public static class ThirdPersonAnimation
{
    // ---- states of the base layer ----

    /// <summary>Standing, walking, running and sprinting, facing the way or strafing: one blend.</summary>
    public const string FreeMovement = "Free Movement";
    public const string FreeCrouch = "Free Crouch";
    public const string Jump = "Jump";
    public const string Falling = "Falling";
    public const string Land = "Land";
    public const string Roll = "Roll";
    public const string HitReaction = "Hit Reaction";
    public const string Dead = "Dead";

    public const int BaseLayer = 0;

    /// <summary>The layer over the whole body (aiming); "Null" is its empty state.</summary>
    public const string FullBodyLayer = "FullBody";
    public const string FullBodyEmpty = "Null";

    // ---- parameters ----

    /// <summary>Floats: the move in the character's own axes as a share of its run speed (1 runs, 1.5 sprints).</summary>
    public const string InputHorizontal = "InputHorizontal";
    public const string InputVertical = "InputVertical";
    public const string VerticalVelocity = "VerticalVelocity";
    public const string IsGrounded = "IsGrounded";
    public const string IsCrouching = "IsCrouching";
    public const string IsStrafing = "IsStrafing";
    public const string IsSprinting = "IsSprinting";
    public const string JumpTrigger = "Jump";
    public const string RollTrigger = "Roll";
    public const string DeadBool = "Dead";

    /// <summary>The damage intake's hit reaction: an int that picks the reaction, and the trigger that plays it.</summary>
    public const string RecoilId = "Recoil_ID";
    public const string HitReactionTrigger = "HitReaction";

    /// <summary>The reaction of a blow that landed, and of one the guard stopped.</summary>
    public const int HitRecoil = 1;
    public const int BlockedRecoil = 2;

    /// <summary>Held true while the guard is up.</summary>
    public const string Guard = "Guard";

    /// <summary>The attack input fires MeleeAttack; InAttack stays true while the attack it started plays.</summary>
    public const string MeleeAttack = "MeleeAttack";
    public const string InAttack = "InAttack";

    /// <summary>The heavy attack input fires this instead of MeleeAttack; InAttack holds the same way.</summary>
    public const string HeavyAttack = "HeavyAttack";

    /// <summary>Raised with the game's own attack operations, which hold the controller's jump and attack back.</summary>
    public const string IsJumping = "IsJumping";

    /// <summary>0 on land, 1 swimming: no crouching in water.</summary>
    public const string Swim = "Swim";

    /// <summary>Whether a base-layer state is one of the two locomotion states.</summary>
    public static bool IsLocomotion(string state) => state == FreeMovement || state == FreeCrouch;
}
