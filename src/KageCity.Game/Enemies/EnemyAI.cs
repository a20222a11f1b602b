using System.Collections;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;
using P = KageCity.Game.Enemies.EnemyNames.Parameters;

namespace KageCity.Game.Enemies;

/// <summary>
/// The brain of a simple enemy: a brawler that walks up to the player and punches on a fixed cycle, or a
/// gunman (its object carries a WeaponManagerScript) that stops at range, turns to the player and fires
/// bursts. It owns the hit intake: damage, blood, hit sound, death, kill counting and the follow-on lists
/// that spawn, enable or disable scene objects when it dies.
/// </summary>
public sealed class EnemyAI : Behaviour
{
    public enum EnableAfter
    {
        AllEnemiesKilled = -1,
        ThisEnemyKilled = 0,
        NumberOfEnemies = 1,
    }

    public enum DisableAfter
    {
        AllEnemiesKilledDisableAfter = -1,
        ThisEnemyKilledDisableAfter = 0,
        NumberOfEnemiesDisableAfter = 1,
    }

    public enum AlertPartnersAfter
    {
        Killed = 0,
        PlayerDetected = 1,
        Both = 2,
        None = 3,
    }

    public const float HittingWindow = 1.5f;
    public const float BurstResetDelay = 5f;

    public GameManager? gameManager;
    public bool playerDetected;
    public bool autoTargetPlayer;
    public float reHitTime = 3f;
    public bool hitting;
    public SceneObject? bloodParticle;
    public SceneObject? forearm;
    public bool isDead;
    public SceneObject[] instantiateObject = Array.Empty<SceneObject>();
    public EnableAfter[] instantiateAfter = Array.Empty<EnableAfter>();
    public int[] numberOfEnemies1 = Array.Empty<int>();
    public SceneObject[] enableObject = Array.Empty<SceneObject>();
    public EnableAfter[] enableAfter = Array.Empty<EnableAfter>();
    public int[] numberOfEnemies2 = Array.Empty<int>();
    public SceneObject[] disableobject = Array.Empty<SceneObject>();
    public DisableAfter[] disableAfter = Array.Empty<DisableAfter>();
    public int[] numberOfEnemies4 = Array.Empty<int>();
    public NavigationAgent? nma;
    public AnimationController? animator;
    public HealthManager? hm;
    public WeaponManagerScript? wms;
    public bool inFightingStance;
    public bool canBeHit = true;
    public AudioClip[] getHitAudio = Array.Empty<AudioClip>();
    public int bulletsPerBurst = 3;
    public string startAnim = "";
    public SceneObject[] partners = Array.Empty<SceneObject>();
    public AlertPartnersAfter alertPartnersAfter = AlertPartnersAfter.None;
    public bool partnersAlerted;
    public bool incrementEnemiesKilled = true;
    public SpriteRenderer[] s = Array.Empty<SpriteRenderer>();

    /// <summary>How fast a brawler in reach turns to square up to the player, in degrees per second.</summary>
    private const float SquareUpSpeed = 540f;

    private bool punchedThisStep;
    private Wait? punchWait;
    private float punchWaitSeconds = float.NaN;

    /// <summary>What this enemy means to do this step, in the record the player's input fills.</summary>
    public CharacterIntent Intent { get; } = new();

    private SceneObject? Player => gameManager?.player;

    protected override void OnStart()
    {
        nma = GetComponent<NavigationAgent>();
        animator = GetComponent<AnimationController>();
        hm = GetComponent<HealthManager>();
        wms = GetComponent<WeaponManagerScript>();

        if (autoTargetPlayer)
        {
            playerDetected = true;
            if (GetComponent<SteeringComponent>() is { } steering) steering.TargetObject = Player;
        }

        if (startAnim.Length > 0)
        {
            animator?.SetBool(P.StartAnim, true);
            animator?.Play(startAnim);
        }
    }

    protected override void OnPhysicsStep()
    {
        var inReach = nma is { WithinStoppingDistance: true };
        if (inReach && playerDetected)
        {
            if (wms is not null) Aim();
            else Brawl();
        }
        else if (!inReach && playerDetected)
        {
            animator?.SetBool(wms is not null ? P.Aim : P.FightStance, false);
        }
        BotIntent.Write(Intent, nma, punchedThisStep);
        punchedThisStep = false;
    }

    private void Aim()
    {
        animator?.SetBool(P.Aim, true);
        if (Player is { } player) HitIntake.FaceFlat(Transform, player.Transform.Position);
        if (!wms!.lookingAtEnemy || bulletsPerBurst < 1) return;
        if (bulletsPerBurst == 1) StartSequence(nameof(ResetBurstLimit));
        bulletsPerBurst--;
        wms.FireButton();
    }

    private void Brawl()
    {
        animator?.SetBool(P.FightStance, true);
        // The enemy squares up to the player, so its wind-up is seen coming.
        if (Player is { } player) HitIntake.TurnFlat(Transform, player.Transform.Position, SquareUpSpeed * Clock.PhysicsStep);
        if (inFightingStance) return;
        StartSequence(nameof(StartPunching));
        inFightingStance = true;
    }

    // ---- entry points ----

    /// <summary>The hit intake: every call sets "GetHit", even with no damage and on a dead enemy.</summary>
    public void GetHit(int damage, bool showBlood)
    {
        animator?.SetBool(P.StartAnim, false);
        if (alertPartnersAfter is AlertPartnersAfter.Killed or AlertPartnersAfter.Both && !partnersAlerted)
        {
            AlertEachPartner(Player);
            partnersAlerted = true;
        }
        hitting = false;
        animator?.SetTrigger(P.GetHit);
        if (GetComponent<SteeringComponent>() is { } steering) steering.TargetObject = Player;
        playerDetected = true;

        if (hm is null) return;
        if (hm.health > 0)
        {
            if (showBlood) HitIntake.Bleed(bloodParticle, Transform);
            hm.health -= damage;
            HitIntake.Feel(SceneObject, getHitAudio);
        }
        if (hm.health > 0) return;

        hitting = false;
        hm.health = 0;
        if (!isDead)
        {
            isDead = true;
            SceneObject.Tag = EnemyNames.Tags.Untagged;
            if (incrementEnemiesKilled) gameManager?.EnemyKilled();
            HitIntake.InstantiateDue(instantiateObject, instantiateAfter, numberOfEnemies1, Transform, gameManager);
            HitIntake.SetActiveDue(enableObject, enableAfter, numberOfEnemies2, true, gameManager);
        }
        // From here on every lethal call repeats the steps, also after the first death.
        HitIntake.SetActiveDue(disableobject, disableAfter, numberOfEnemies4, false, gameManager);
        s = HitIntake.LayDown(this, forearm, animator, nma);
        CallLater(nameof(Disable), HitIntake.DeactivateDelay);
    }

    /// <summary>For animation events: a hit that kills outright (a knock-out ends through it).</summary>
    public void CallGetHitFromAnimator() => GetHit(HitIntake.LethalDamage, false);

    /// <summary>Re-hit protection for callers that want it: no hits for 0.4 s.</summary>
    public void SetCanBeHit()
    {
        canBeHit = false;
        StartSequence(nameof(CanBeHit));
    }

    /// <summary>Animation event of a punch.</summary>
    public void SetHittingTrue()
    {
        hitting = true;
        StartSequence(nameof(SetHittingFalse));
    }

    /// <summary>Scene wiring: alert the partners as if this enemy had spotted the player.</summary>
    public void AlertPartners()
    {
        if (alertPartnersAfter is not (AlertPartnersAfter.PlayerDetected or AlertPartnersAfter.Both)) return;
        AlertEachPartner(SceneObject.FindWithTag(EnemyNames.Tags.Player));
    }

    /// <summary>Scene wiring: a wound that keeps hurting, every 4 s.</summary>
    public void StartGettingHit() => StartSequence(HitIntake.GettingHit(animator, hm));

    /// <summary>Five seconds after death the whole enemy goes.</summary>
    public void Disable() => SceneObject.SetActive(false);

    // Rule A: a civilian partner stops its start and panic poses; a living enemy partner chases the target.
    private void AlertEachPartner(SceneObject? target)
    {
        foreach (var partner in partners)
        {
            if (partner is null) continue;
            if (partner.GetComponent<NPCScript>() is { } civilian)
            {
                if (civilian.isDead) continue;
                civilian.animator?.SetBool(P.StartAnim, false);
                civilian.animator?.SetBool(P.PanicStand, false);
            }
            else if (partner.GetComponent<EnemyAI>() is { isDead: false } enemy)
            {
                if (partner.GetComponent<SteeringComponent>() is { } steering) steering.TargetObject = target;
                enemy.playerDetected = true;
                enemy.animator?.SetBool(P.StartAnim, false);
            }
        }
    }

    // ---- physical events ----

    protected override void OnContactEnter(Contact contact)
    {
        if (contact.OtherObject.CompareTag(EnemyNames.Tags.PlayerCar)) GetHit(HitIntake.LethalDamage, false);
    }

    /// <summary>Tapped on screen: the player turns to face this enemy.</summary>
    protected override void OnTapped()
    {
        if (Player is { } player) HitIntake.FaceFlat(player.Transform, Transform.Position);
    }

    // ---- timed sequences ----

    /// <summary>
    /// The brawler's cycle, started the first time it is in reach: "Punch", then "HitStick", each after
    /// reHitTime, until it finds the enemy dead. Losing reach does not stop it.
    /// </summary>
    public IEnumerator StartPunching()
    {
        while (!isDead)
        {
            yield return PunchWait();
            animator?.SetTrigger(P.Punch);
            punchedThisStep = true;
            yield return PunchWait();
            animator?.SetTrigger(P.HitStick);
            punchedThisStep = true;
        }
    }

    public IEnumerator CanBeHit()
    {
        yield return Wait.Seconds(HitIntake.ReHitProtection);
        canBeHit = true;
    }

    public IEnumerator SetHittingFalse()
    {
        yield return Wait.Seconds(HittingWindow);
        hitting = false;
    }

    public IEnumerator ResetBurstLimit()
    {
        yield return Wait.Seconds(BurstResetDelay);
        bulletsPerBurst = 1;
    }

    // A wait is reused while reHitTime stays the same, so that a fighting enemy allocates nothing.
    private Wait PunchWait()
    {
        if (punchWait is null || punchWaitSeconds != reHitTime)
        {
            punchWaitSeconds = reHitTime;
            punchWait = Wait.Seconds(reHitTime);
        }
        return punchWait;
    }
}
