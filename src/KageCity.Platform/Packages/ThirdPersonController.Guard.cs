using System.Numerics;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;

namespace KageCity.Platform.Packages;

/// <summary>
/// The guard, held up with the defence input. Behind it the character stands its ground and turns with
/// the stick. A blow from in front that it stops takes no health but stamina, sounds dull and slides the
/// character back a little; a blow from behind lands as if there were no guard. A blow that costs more
/// stamina than is left breaks the guard: it lands in full and the guard stays down a moment.
///
/// The guard stops blows only once its pose is up (the base layer in or fading into "Guard"), so what the
/// player sees is what protects: the animator raises it from locomotion, halfway through a flinch, and in
/// the recovery of a blow once its hit window has closed. Attacking, rolling, jumping and the game's own
/// actions lower it; it comes back up if still held.
/// </summary>
public sealed partial class ThirdPersonController
{
    /// <summary>Blows from within this many degrees of straight ahead, either side, meet the guard: all but those from behind.</summary>
    public float GuardArc = 100f;

    /// <summary>Stamina a stopped blow costs for each point of damage it would have dealt.</summary>
    public float GuardStaminaPerDamage = 1.5f;

    /// <summary>Seconds after a stopped blow before stamina starts to come back.</summary>
    public float GuardRecoveryDelay = 1f;

    /// <summary>Seconds a broken guard stays down, whatever the player holds.</summary>
    public float GuardBreakSeconds = 1f;

    /// <summary>How far a stopped blow slides the character back, and over how long.</summary>
    public float GuardSlideMetres = 0.2f;
    public float GuardSlideSeconds = 0.12f;

    /// <summary>A blow meeting the guard: a dull knock, nothing like a blow that lands.</summary>
    public AudioClip? BlockSound;

    private bool guardHeld;
    private float guardBrokenFor;
    private Vector3 guardSlideVelocity;
    private float guardSlideLeft;

    /// <summary>The guard is up: held, and its pose raised.</summary>
    public bool IsGuarding => guardHeld && GuardPoseUp();

    private bool GuardPoseUp()
    {
        if (Animator is not { IsLoaded: true } animator) return true;
        var next = animator.GetNextState(ThirdPersonAnimation.BaseLayer);
        return next.Name.Length > 0 ? next.IsName(CombatNames.Guard) : animator.GetCurrentState(ThirdPersonAnimation.BaseLayer).IsName(CombatNames.Guard);
    }

    private void UpdateGuard(float dt)
    {
        if (guardBrokenFor > 0f) guardBrokenFor -= dt;
        var held = Bindings.Defense.Use && Intent.Defense.Held && !isDead;
        if (held && grounded && !isJumping && !jumpUnderway && !rolling && !InWater && guardBrokenFor <= 0f && Stamina > 0f) guardHeld = true;
        else LowerGuard();
    }

    private void LowerGuard()
    {
        guardHeld = false;
        guardSlideLeft = 0f;
    }

    /// <summary>
    /// A blow from someone standing at a point. The guard stops it when it is up and the striker is in
    /// front; otherwise, and when it breaks the guard, the blow goes to the damage intake whole.
    /// </summary>
    public void TakeBlow(int damage, Vector3 from)
    {
        if (!IsGuarding || !InFront(from))
        {
            CustomDamage(damage);
            return;
        }
        var cost = MathF.Max(0f, damage) * GuardStaminaPerDamage;
        if (cost >= Stamina)
        {
            SpendStamina(Stamina, GuardRecoveryDelay);
            LowerGuard();
            guardBrokenFor = GuardBreakSeconds;
            CustomDamage(damage);
            return;
        }
        SpendStamina(cost, GuardRecoveryDelay);
        if (Animator is { } animator)
        {
            animator.SetInteger(ThirdPersonAnimation.RecoilId, ThirdPersonAnimation.BlockedRecoil);
            animator.SetTrigger(ThirdPersonAnimation.HitReactionTrigger);
        }
        if (BlockSound is not null) GetComponent<AudioSource>()?.PlayOneShot(BlockSound);
        var away = Maths.Normalised(Maths.Flat(Transform.Position - from));
        if (away == Vector3.Zero) away = -Maths.Flat(Transform.Forward);
        guardSlideVelocity = away * (GuardSlideMetres / MathF.Max(GuardSlideSeconds, 1e-3f));
        guardSlideLeft = GuardSlideSeconds;
    }

    private bool InFront(Vector3 from)
    {
        var to = Maths.Flat(from - Transform.Position);
        // A striker standing inside the character is in front of it as much as anywhere.
        if (to.LengthSquared() < 1e-6f) return true;
        return Maths.Angle(Maths.Flat(Transform.Forward), to) <= GuardArc;
    }

    private Vector3 GuardSlide(float dt)
    {
        if (guardSlideLeft <= 0f) return Vector3.Zero;
        guardSlideLeft -= dt;
        return guardSlideVelocity;
    }
}
