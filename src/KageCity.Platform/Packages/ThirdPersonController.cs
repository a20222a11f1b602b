using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Packages;

/// <summary>
/// A person on foot: locomotion of a capsule on the ground, health with regeneration, stamina, the
/// character HUD and death. It reads what the character means to do from its <see cref="Intent"/>, which
/// is filled from the player's input every frame, or, for a character a bot drives, written by the bot.
///
/// The player's controller carries a time scale of its own and writes it into the game's at the end of
/// every frame while the player is active, so freezing the game on foot means setting this value, not
/// the game's.
///
/// Where things happen: the intent is read and the body moves in the frame (so that it moves as smoothly
/// as the picture), health, regeneration, stamina and death go in physics steps. This file holds the
/// fields, health, stamina and death; the others hold locomotion and the attack inputs (.Locomotion), the
/// guard (.Guard), the capsule's own collision (.Motor) and the game's attack operations (.Combat).
/// </summary>
public sealed partial class ThirdPersonController : Behaviour
{
    public const string DeadText = "You are Dead!";
    public const float DeadTextSeconds = 2f;
    public const float DeadTextFadeSeconds = 0.5f;
    public const string GameManagerName = "GameManager";
    public const string LevelFailedSequence = "LevelFailed";
    public const int LevelFailedDelay = 2;

    // ---- health ----

    public float maxHealth = 100f;
    public float currentHealth = 100f;

    /// <summary>Seconds after the last hit before health starts to come back.</summary>
    public float healthRecoveryDelay = 4f;

    /// <summary>Health regained per second once the delay has run out, up to maxHealth.</summary>
    public float HealthRecovery = 2f;

    public bool isDead;

    // ---- stamina ----

    public float MaxStamina = 100f;
    public float Stamina = 100f;

    /// <summary>Stamina regained per second once the recovery delay of the last spending has run out.</summary>
    public float StaminaRecovery = 30f;

    // ---- what the game's own code switches ----

    /// <summary>The character is crouched; clearing it stands the character up.</summary>
    public bool crouch;

    /// <summary>Raised by the game's attack operations; while true the controller refuses its own attack and jump.</summary>
    public bool isJumping;

    /// <summary>While false the character takes no movement from the stick and stands still.</summary>
    public bool receiveLeftStickInput = true;

    /// <summary>While true the stick's push is divided by 2.2, so the character only walks.</summary>
    public bool isWalkOnly;

    public const float WalkOnlyDivisor = 2.2f;

    /// <summary>The controller's own time scale; 1 in play, 0 frozen.</summary>
    public float TimeScale = 1f;

    // ---- input ----

    public ControllerBindings Bindings = new();

    /// <summary>
    /// True for the player: the intent is filled from the input each frame, and the controller keeps the HUD,
    /// the game's time scale and the level's failure on death. False for a character a bot drives: the bot
    /// writes the intent, and each press in it is read once.
    /// </summary>
    public bool PlayerControlled = true;

    /// <summary>What the character means to do; read every frame.</summary>
    public CharacterIntent Intent = new();

    // ---- speeds and feel ----

    /// <summary>The full run in metres per second; every speed below is a share of it (see <see cref="CharacterSpeed"/>).</summary>
    public float RunSpeed = CharacterSpeed.DefaultRunSpeed;

    public float WalkShare = 0.4f;
    public float SprintShare = 1.5f;
    public float CrouchShare = 0.35f;

    /// <summary>Seconds to turn round to face the way the character moves.</summary>
    public float TurnTime = 0.2f;

    /// <summary>Seconds from standing to full speed, and from full speed to a stop.</summary>
    public float AccelerationTime = 0.12f;
    public float StopTime = 0.05f;

    /// <summary>How fast the stick changes a jump's course, in metres per second per second.</summary>
    public float AirAcceleration = 12f;

    /// <summary>The world's gravity times this pulls the character down; more than 1 keeps jumps short and crisp.</summary>
    public float GravityScale = 2f;

    public float MaxFallSpeed = 40f;

    /// <summary>A jump pressed this long after walking off an edge still jumps.</summary>
    public float CoyoteTime = 0.1f;

    /// <summary>A jump, roll or attack pressed this long before it can run is kept and runs then.</summary>
    public float InputBufferTime = 0.15f;

    /// <summary>
    /// A blow steps in toward an enemy ahead (within the cone, either side of the facing) standing no farther
    /// than the reach, by at most the step, until it stands at striking distance (centre to centre), over
    /// the blow's first moments. The heavy blow reaches farther, stops its step sooner and takes longer
    /// over it, as its wind-up does.
    /// </summary>
    public float BlowStepReach = 1.9f;
    public float BlowStepCone = 60f;
    public float MaxBlowStep = 0.7f;
    public float StrikeDistance = 0.75f;
    public float HeavyStrikeDistance = 0.95f;
    public float BlowStepSeconds = 0.1f;
    public float HeavyStepSeconds = 0.25f;

    public float RollDistance = 3.4f;
    public float RollTime = 0.55f;

    /// <summary>Tags of what lock-on can pick, and how far it reaches.</summary>
    public List<string> LockOnTags = new() { "Enemy" };
    public float LockOnRange = 12f;

    // ---- what others read ----

    public AnimationController? Animator { get; private set; }

    /// <summary>The HUD of the player's health and stamina, when the scene has one.</summary>
    public vHUDController? Hud
    {
        get
        {
            if (hud is { IsDestroyed: false }) return hud;
            // A scene without a HUD is searched once, not at every blow; one that loses its HUD, once more.
            if (hud is null && hudLookedFor) return null;
            hudLookedFor = true;
            return hud = FindHud();
        }
    }

    /// <summary>The melee system on the character, when it has one switched on; the attack input needs it.</summary>
    public IMeleeManager? MeleeManager => GetComponent<IMeleeManager>() is { } melee && melee is not Behaviour { IsActiveAndEnabled: false } ? melee : null;

    /// <summary>The state of the base layer as the controller saw it at its last animation step.</summary>
    public AnimationStateInfo BaseLayerState { get; private set; }

    /// <summary>The state of the full-body layer, likewise (an empty record without that layer).</summary>
    public AnimationStateInfo FullBodyLayerState { get; private set; }

    /// <summary>Raised when the attack input starts an attack, after its stamina is spent and before "MeleeAttack" fires.</summary>
    public event Action? MeleeAttackStarted;

    /// <summary>Asked before crouching; true refuses (the game refuses while a crate is carried).</summary>
    public Func<bool>? RefuseCrouch;

    /// <summary>
    /// Asked each frame; true keeps the character's heading for the game to turn (aiming a gun at a target),
    /// and the stick moves it as when strafing.
    /// </summary>
    public Func<bool>? KeepHeading;

    private vHUDController? hud;
    private bool hudLookedFor;
    private float healthRecoveryTimer;
    private float staminaRecoveryTimer;

    protected internal override void OnWake()
    {
        Animator = GetComponent<AnimationController>();
        WakeMotor();
    }

    protected internal override void OnStart()
    {
        Animator = GetComponent<AnimationController>();
        if (Hud is { } found) found.Controller = this;
        // Health comes back the delay after the last hit, or after the start for a character placed hurt.
        healthRecoveryTimer = healthRecoveryDelay;
        StartMotor();
    }

    private vHUDController? FindHud() =>
        PlayerControlled && Engine is { } engine ? engine.FindObjectOfType<vHUDController>(includeInactive: true) : null;

    // ---- physics steps: health, stamina, death ----

    protected internal override void OnPhysicsStep()
    {
        var dt = Clock.PhysicsStep;
        if (!isDead && currentHealth <= 0f)
        {
            Die();
            return;
        }
        if (!isDead) Regenerate(dt);
        RecoverStamina(dt);
    }

    private void Regenerate(float dt)
    {
        if (healthRecoveryTimer > 0f)
        {
            healthRecoveryTimer -= dt;
            return;
        }
        // Regeneration never takes away what a drink gave above the maximum; the HUD bar stays where the last hit left it.
        if (currentHealth > 0f && currentHealth < maxHealth) currentHealth = MathF.Min(maxHealth, currentHealth + HealthRecovery * dt);
    }

    private void RecoverStamina(float dt)
    {
        if (staminaRecoveryTimer > 0f)
        {
            staminaRecoveryTimer -= dt;
            return;
        }
        if (Stamina < MaxStamina) Stamina = MathF.Min(MaxStamina, Stamina + StaminaRecovery * dt);
    }

    /// <summary>Spends stamina when there is more than the cost; recovery then waits the delay. False, and nothing spent, otherwise.</summary>
    public bool TrySpendStamina(float cost, float recoveryDelay)
    {
        if (!(Stamina > cost)) return false;
        SpendStamina(cost, recoveryDelay);
        return true;
    }

    /// <summary>Spends stamina down to 0 at most; recovery waits at least the delay from now.</summary>
    public void SpendStamina(float cost, float recoveryDelay)
    {
        Stamina = MathF.Max(0f, Stamina - MathF.Max(0f, cost));
        staminaRecoveryTimer = MathF.Max(staminaRecoveryTimer, recoveryDelay);
    }

    // ---- the damage intake ----

    /// <summary>The damage intake: every hurt ends here, with no block, defence or clamp at 0 (a blow the guard may stop comes through <see cref="TakeBlow"/> first).</summary>
    public void CustomDamage(int value)
    {
        currentHealth -= value;
        healthRecoveryTimer = healthRecoveryDelay;
        if (Hud is { } bar)
        {
            if (bar.damageImage is not null) bar.damageImage.Enabled = true;
            bar.damaged = true;
            if (bar.Health_Filler is not null) bar.Health_Filler.FillAmount = currentHealth / 100f;
        }
        if (Animator is { } animator)
        {
            animator.SetInteger(ThirdPersonAnimation.RecoilId, ThirdPersonAnimation.HitRecoil);
            animator.SetTrigger(ThirdPersonAnimation.HitReactionTrigger);
        }
    }

    /// <summary>Once per life, on the first physics step that finds no health left.</summary>
    private void Die()
    {
        MeleeManager?.DropWeapons();
        ClearLockOn();
        isDead = true;
        Animator?.SetBool(ThirdPersonAnimation.DeadBool, true);
        if (!PlayerControlled) return;
        Hud?.ShowFadingText(DeadText, DeadTextSeconds, DeadTextFadeSeconds);
        Engine?.Find(GameManagerName)?.SendMessage(LevelFailedSequence, LevelFailedDelay);
    }

    // ---- entry points of the scene's controls ----

    /// <summary>The walk/run control: the stick walks only, or runs again.</summary>
    public void WalkRun() => isWalkOnly = !isWalkOnly;

    /// <summary>Sets the controller's own time scale (scene wiring of information panels).</summary>
    public void PauseGame(int value) => TimeScale = value;

    protected internal override void OnEndOfFrame()
    {
        if (PlayerControlled) GameTime.TimeScale = TimeScale;
    }
}
