/*
 * Runs the melee combo and the blade throw as timed actions that share isAttacking. A start method
 * raises the flag, takes the stick away, notifies the controller and schedules the matching end
 * method, which undoes this. Melee1Start serves all three swings, picking the step from the
 * animation state at the moment of the press. The hit window and swing sound are separate entry
 * points that leave this state alone.
 */
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;

namespace KageCity.Game.Player;

/// <summary>The melee weapon's three-swing combo with its hit window and swing sounds, and the blade throw.</summary>
public sealed partial class PlayerScript
{
    public const float Melee1Seconds = 2f;
    public const float Melee2Seconds = 3f;
    public const float Melee3Seconds = 4f;
    public const float ThrowBladesSeconds = 2f;

    public void SpecialMeleeAttack()
    {
        // Opens a combo but cannot continue one: a press during an attack is dropped here, while a
        // direct call to Melee1Start can chain.
        if (vtdc is { currentHealth: > 0f } && !isAttacking) Melee1Start();
    }

    public void Melee1Start()
    {
        if (swimAnimatorValue != 0f || inDynamicAction) return;
        CheckDistance();
        if (!isAttacking && InLocomotion)
        {
            BeginSwing();
            vtdc?.SetMelee1Start();
            CallLater(nameof(Melee1End), Melee1Seconds);
        }
        // A press during a swing follows it with the next one, whatever the first step did.
        var state = BaseState;
        // The follow-up depends on the state playing, not on isAttacking: SwordAttackA leads to
        // the second swing, SwordAttackB to the third.
        if (state == CombatNames.SwordAttackA)
        {
            BeginSwing();
            vtdc?.SetMelee2Start();
            CallLater(nameof(Melee2End), Melee2Seconds);
        }
        else if (state == CombatNames.SwordAttackB)
        {
            BeginSwing();
            vtdc?.SetMelee3Start();
            CallLater(nameof(Melee3End), Melee3Seconds);
        }
    }

    public void Melee1End()
    {
        // When the end comes before its timer, the call still pending could otherwise cut short a
        // later attack.
        CancelCall(nameof(Melee1End));
        EndSwing();
        vtdc?.SetMelee1End();
        StickInput(true);
    }

    public void Melee2End()
    {
        CancelCall(nameof(Melee2End));
        EndSwing();
        vtdc?.SetMelee2End();
        StickInput(true);
    }

    public void Melee3End()
    {
        CancelCall(nameof(Melee3End));
        EndSwing();
        vtdc?.SetMelee3End();
        StickInput(true);
    }

    private void BeginSwing()
    {
        isAttacking = true;
        StickInput(false);
    }

    private void EndSwing() => isAttacking = false;

    public void SetMeleeHittingTrue() => meleeHitting = true;

    public void SetMeleeHittingFalse() => meleeHitting = false;

    public void SwordAttackSound()
    {
        // With no clips there is nothing to index, so the swing stays silent.
        if (meleeAttackAudios.Length == 0) return;
        var clip = meleeAttackAudios[GameRandom.Range(0, meleeAttackAudios.Length)];
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public void ThrowBladesStart()
    {
        if (isAttacking || !InLocomotion) return;
        isAttacking = true;
        StickInput(false);
        vtdc?.ThrowBladesAnimationStart();
        CallLater(nameof(ThrowBladesEnd), ThrowBladesSeconds);
    }

    public void ThrowBladesEnd()
    {
        CancelCall(nameof(ThrowBladesEnd));
        isAttacking = false;
        vtdc?.ThrowBladesAnimationEnd();
        StickInput(true);
    }
}
