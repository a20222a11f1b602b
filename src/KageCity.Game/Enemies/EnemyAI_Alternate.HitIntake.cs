using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;
using P = KageCity.Game.Enemies.EnemyNames.Parameters;

namespace KageCity.Game.Enemies;

/// <summary>The armed enemy's hit intake and the events that reach it. The player's fists and feet reach it as well.</summary>
public sealed partial class EnemyAI_Alternate : IMeleeHitIntake
{
    /// <summary>The hit intake: every call sets "GetHit", even with no damage and on a dead enemy.</summary>
    public void GetHit(int damage, bool showBlood)
    {
        if (levelFailIfKilled) gameManager?.StartSequence(nameof(GameManager.LevelFailed), HitIntake.LevelFailDelay);
        if (!partnersAlerted) AlertPartners();
        animator?.SetBool(P.StartAnim, false);
        hitting = false;
        animator?.SetTrigger(P.GetHit);

        if (hm is null) return;
        if (hm.health > 0)
        {
            if (showBlood) HitIntake.Bleed(bloodParticle, Transform);
            hm.health -= damage;
            HitIntake.Feel(SceneObject, getHitAudio);
        }
        if (hm.health > 0)
        {
            // A hit it survives turns a watching enemy hostile; one that kills it does not.
            if (!playerDetected) PlayerDetected();
            return;
        }

        hitting = false;
        hm.health = 0;
        if (!isDead)
        {
            isDead = true;
            SceneObject.Tag = EnemyNames.Tags.Untagged;
            if (incrementEnemiesKilled) gameManager?.EnemyKilled();
            HitIntake.InstantiateDue(instantiateObject, instantiateAfter, InstantiateAfter_NoKilled, Transform, gameManager);
            if (gameManager is not null && gameManager.enemiesDefeated == gameManager.levelEnemies) AllKilled.Invoke();
            if (gameManager is not null && gameManager.enemiesDefeated == NoKilled) NoOfKilled.Invoke();
            ThisKilled.Invoke();
        }
        s = HitIntake.LayDown(this, rightforearm, animator, nma);
        CallLater(nameof(Disable), HitIntake.DeactivateDelay);
    }

    /// <summary>For animation events: a hit that kills outright (a knock-out ends through it).</summary>
    public void CallGetHitFromAnimator() => GetHit(HitIntake.LethalDamage, false);

    /// <summary>Re-hit protection for the player's hit volumes: no hits for 0.4 s.</summary>
    public void SetCanBeHit()
    {
        canBeHit = false;
        StartSequence(nameof(CanBeHit));
    }

    /// <summary>Scene wiring: a wound that keeps hurting, every 4 s.</summary>
    public void StartGettingHit() => StartSequence(HitIntake.GettingHit(animator, hm));

    /// <summary>Five seconds after death the whole enemy goes.</summary>
    public void Disable() => SceneObject.SetActive(false);

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.OtherObject;
        if (other.CompareTag(EnemyNames.Tags.PlayerCar) || other.CompareTag(EnemyNames.Tags.Delivery)) GetHit(HitIntake.LethalDamage, false);
    }

    /// <summary>Tapped on screen: the player turns to face this enemy.</summary>
    protected override void OnTapped()
    {
        if (Player is { } player) HitIntake.FaceFlat(player.Transform, Transform.Position);
    }
}
