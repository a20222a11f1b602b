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
/// The brain of the enemies the player fights. It watches (standing, or walking a waypoint circuit) until it
/// is detected, then chases the player and attacks by its attack type: punch combos, a melee weapon's
/// swings, or a gun. It may start asleep until the player comes near. Its hit intake is EnemyAI's with a
/// level-fail flag, scene events at death instead of enable and disable lists, and its own partner rule.
/// </summary>
public sealed partial class EnemyAI_Alternate : Behaviour
{
    public enum NPC_STATE
    {
        Idle_Watch = 0,
        Player_Detected = 1,
        Patrolling = 2,
    }

    public enum OPTIMIZED_AI
    {
        YES = 0,
        NO = 1,
    }

    public enum ATTACK_TYPE
    {
        HandToHand = 0,
        MeleeWeapon = 1,
        RangedWeapon = 2,
    }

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

    /// <summary>Navigation speeds, as shares of the character's run speed.</summary>
    public const float ChaseSpeed = 0.8f;
    public const float RunToPointSpeed = 1f;

    public const float HandToHandReach = 0.7f;

    public GameManager? gameManager;
    public HandToHandCombat? hand2handCombat;
    public RangedWeapons? rangedWeapons;
    public MeleeWeapons? meleeWeapons;
    public NPC_STATE NPCState = NPC_STATE.Idle_Watch;
    public OPTIMIZED_AI Optimized_AI = OPTIMIZED_AI.YES;
    public bool playerDetected;
    public bool incrementEnemiesKilled = true;
    public AudioClip[] getHitAudio = Array.Empty<AudioClip>();
    public string startAnim = "";
    public bool levelFailIfKilled;
    public bool isDead;
    public ATTACK_TYPE Current_Attack_Type = ATTACK_TYPE.HandToHand;
    public SceneObject? bloodParticle;
    public SceneObject? rightforearm;
    public SceneObject? leftforearm;
    public bool hitting;
    public SceneObject[] instantiateObject = Array.Empty<SceneObject>();
    public EnableAfter[] instantiateAfter = Array.Empty<EnableAfter>();
    public int[] InstantiateAfter_NoKilled = Array.Empty<int>();
    public SceneEvent ThisKilled = new();
    public SceneEvent AllKilled = new();
    public SceneEvent NoOfKilled = new();
    public int NoKilled;
    public NavigationAgent? nma;
    public AnimationController? animator;
    public HealthManager? hm;
    public bool inFightingStance;
    public bool canBeHit = true;
    public SceneObject[] partners = Array.Empty<SceneObject>();
    public AlertPartnersAfter alertPartnersAfter = AlertPartnersAfter.None;
    public bool partnersAlerted;
    public SpriteRenderer[] s = Array.Empty<SpriteRenderer>();

    /// <summary>How fast a fist fighter in reach turns to square up to the player, in degrees per second.</summary>
    private const float SquareUpSpeed = 540f;

    private bool attackedThisStep;

    /// <summary>What this enemy means to do this step, in the record the player's input fills.</summary>
    public CharacterIntent Intent { get; } = new();

    private SceneObject? Player => gameManager?.player;

    // ---- start-up ----

    protected override void OnStart()
    {
        gameManager = SceneObject.Find(LevelNames.GameManager)?.GetComponent<GameManager>();
        rangedWeapons = GetComponent<RangedWeapons>();
        meleeWeapons = GetComponent<MeleeWeapons>();
        hand2handCombat = GetComponent<HandToHandCombat>();
        nma = GetComponent<NavigationAgent>();
        animator = GetComponent<AnimationController>();
        hm = GetComponent<HealthManager>();

        if (NPCState == NPC_STATE.Player_Detected) PlayerDetected();

        if (startAnim.Length > 0)
        {
            animator?.SetBool(P.StartAnim, true);
            animator?.Play(startAnim);
        }

        if (Optimized_AI == OPTIMIZED_AI.YES) FallAsleep();

        InitializeWeapons();
        EquipByAttackType();
    }

    // Asleep, the enemy costs next to nothing: no steering, no path, no animation, a body that physics does not
    // move. The locomotion goes off too, since waking switches it back on with the others.
    private void FallAsleep()
    {
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (GetComponent<SteeringComponent>() is { } steering) steering.Enabled = false;
        if (GetComponent<LocomotionComponent>() is { } locomotion) locomotion.Enabled = false;
        if (nma is not null) nma.Enabled = false;
        if (animator is not null) animator.Enabled = false;
    }

    /// <summary>Lists the carried melee weapon items under the right arm and the carried guns under the left.</summary>
    public void InitializeWeapons()
    {
        if (meleeWeapons is not null && rightforearm is not null)
        {
            meleeWeapons.AvailableMeleeWeapon.Clear();
            foreach (var weapon in rightforearm.GetComponentsInChildren<HitCheck>(includeInactive: true))
            {
                if (weapon.Attack_Type == HitCheck.AttackType.MeleeWeapon && weapon.hasWeapon) meleeWeapons.AvailableMeleeWeapon.Add(weapon);
            }
        }
        if (rangedWeapons is not null && leftforearm is not null)
        {
            rangedWeapons.AvailableRangedWeapons.Clear();
            foreach (var gun in leftforearm.GetComponentsInChildren<WeaponScript>(includeInactive: true))
            {
                if (gun.hasWeapon) rangedWeapons.AvailableRangedWeapons.Add(gun);
            }
        }
    }

    private void EquipByAttackType()
    {
        switch (Current_Attack_Type)
        {
            case ATTACK_TYPE.RangedWeapon:
                rangedWeapons?.EquipRangedWeapon();
                break;
            case ATTACK_TYPE.MeleeWeapon:
                meleeWeapons?.EquipMeleeWeapon();
                break;
            case ATTACK_TYPE.HandToHand:
                if (nma is not null) nma.StoppingDistance = HandToHandReach;
                break;
        }
    }

    // ---- the decision, every physics step ----

    protected override void OnPhysicsStep()
    {
        if (nma is not { IsActiveAndEnabled: true }) return;
        var inReach = nma.WithinStoppingDistance;
        if (inReach && playerDetected)
        {
            switch (Current_Attack_Type)
            {
                case ATTACK_TYPE.RangedWeapon: Aim(); break;
                case ATTACK_TYPE.MeleeWeapon: FightWithWeapon(); break;
                case ATTACK_TYPE.HandToHand: FightWithFists(); break;
            }
        }
        else if (!inReach && playerDetected)
        {
            animator?.SetBool(P.FightStance, false);
            if (Current_Attack_Type == ATTACK_TYPE.RangedWeapon) animator?.SetBool(P.Aim, false);
        }
        BotIntent.Write(Intent, nma, attackedThisStep);
        attackedThisStep = false;
    }

    private void Aim()
    {
        animator?.SetBool(P.Aim, true);
        FacePlayer();
        if (rangedWeapons is not { lookingAtEnemy: true, Current_Equipped_Weapon: { attack_Per_Busts: > 0f } gun }) return;
        if (gun.attack_Per_Busts == 1f) rangedWeapons.StartSequence(nameof(RangedWeapons.ResetBurstLimit));
        gun.attack_Per_Busts -= 1f;
        rangedWeapons.FireButton();
    }

    private void FightWithWeapon()
    {
        animator?.SetBool(P.FightStance, true);
        if (inFightingStance) return;
        StopSequence(nameof(StartPunching));
        StartSequence(nameof(StartMeleeAttack));
        inFightingStance = true;
    }

    private void FightWithFists()
    {
        animator?.SetBool(P.FightStance, true);
        // The enemy squares up to the player, so its wind-up is seen coming.
        if (Player is { } player) HitIntake.TurnFlat(Transform, player.Transform.Position, SquareUpSpeed * Clock.PhysicsStep);
        if (inFightingStance) return;
        StartSequence(nameof(StartPunching));
        inFightingStance = true;
    }

    private void FacePlayer()
    {
        if (Player is { } player) HitIntake.FaceFlat(Transform, player.Transform.Position);
    }

    // ---- the watch and detected states ----

    /// <summary>Turn hostile: chase the player, alert the partners, take up the weapon. A dead enemy stays dead.</summary>
    public void PlayerDetected()
    {
        if (isDead) return;
        NPCState = NPC_STATE.Player_Detected;
        playerDetected = true;
        SceneObject.Tag = EnemyNames.Tags.Enemy;
        animator?.SetBool(P.StartAnim, false);
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;

        if (GetComponent<RunCirclesNavMesh>() is { Enabled: true } walker) walker.Enabled = false;
        if (SceneObject.GetComponent(EnemyNames.Components.PedestrianBehaviour) is Behaviour pedestrian) pedestrian.Enabled = false;

        if (GetComponent<SteeringComponent>() is { } steering)
        {
            steering.Enabled = true;
            steering.TargetObject = Player;
        }
        if (nma is not null) nma.SpeedShare = ChaseSpeed;

        if (!partnersAlerted) AlertPartners();
        EquipByAttackType();
    }

    /// <summary>Back to watching: stand in the start pose, or walk the circuit again.</summary>
    public void IdleWatch()
    {
        if (isDead) return;
        NPCState = NPC_STATE.Idle_Watch;
        animator?.SetBool(P.StartAnim, true);
        if (GetComponent<SteeringComponent>() is { } steering) steering.Target = null;
        if (nma is not null) nma.Speed = 0f;
        if (GetComponent<RunCirclesNavMesh>() is { Enabled: false } walker) walker.Enabled = true;
    }

    /// <summary>Run to a point (a watcher that saw the player running for help).</summary>
    public void RunToPoint(Transform target)
    {
        animator?.SetBool(P.StartAnim, false);
        if (GetComponent<SteeringComponent>() is { } steering) steering.Target = target;
        if (nma is not null) nma.SpeedShare = RunToPointSpeed;
    }

    public void SetLevelFailIfKilled(bool val) => levelFailIfKilled = val;

    /// <summary>Animation events of the attack clips: the hit window opens and closes.</summary>
    public void SetMeleeHittingTrue() => hitting = true;

    public void SetMeleeHittingFalse() => hitting = false;

    /// <summary>
    /// Rule B: with alerting on detection, every living partner is alerted once. The flag is set before any
    /// partner is touched, so enemies that name each other are alerted once each and the alert ends.
    /// </summary>
    public void AlertPartners()
    {
        if (alertPartnersAfter is not (AlertPartnersAfter.PlayerDetected or AlertPartnersAfter.Both)) return;
        partnersAlerted = true;
        foreach (var partner in partners)
        {
            if (partner is null) continue;
            if (partner.GetComponent<NPCScript>() is { isDead: false } civilian)
            {
                civilian.animator?.SetBool(P.StartAnim, false);
                civilian.animator?.SetBool(P.PanicStand, false);
            }
            else
            {
                partner.GetComponent<EnemyAI_Alternate>()?.PlayerDetected();
            }
        }
    }

    // ---- timed sequences ----

    /// <summary>The punch combo: "PunchA", then "PunchB", each after the combo's wait, until death.</summary>
    public IEnumerator StartPunching()
    {
        var wait = (Wait?)null;
        var waitSeconds = float.NaN;
        while (!isDead)
        {
            if (Current_Attack_Type == ATTACK_TYPE.MeleeWeapon) yield return null;
            var seconds = hand2handCombat?.Hand2Hand_Attack_Speed ?? DefaultComboWait;
            if (wait is null || seconds != waitSeconds) (wait, waitSeconds) = (Wait.Seconds(seconds), seconds);
            yield return wait;
            Swing(P.PunchA, face: false);
            yield return wait;
            Swing(P.PunchB, face: false);
        }
    }

    /// <summary>The melee combo: the weapon's two swings, each after its wait, facing the player, until death.</summary>
    public IEnumerator StartMeleeAttack()
    {
        var wait = (Wait?)null;
        var waitSeconds = float.NaN;
        while (!isDead)
        {
            if (Current_Attack_Type == ATTACK_TYPE.HandToHand) yield return null;
            if (meleeWeapons?.Current_Equipped_Weapon is not { } weapon)
            {
                Engine?.Log.Warning($"{SceneObject.Path}: a melee enemy with no melee weapon in its hand does not swing.");
                yield break;
            }
            if (wait is null || weapon.Weapon_ReHit_Time != waitSeconds) (wait, waitSeconds) = (Wait.Seconds(weapon.Weapon_ReHit_Time), weapon.Weapon_ReHit_Time);
            yield return wait;
            Swing(SwingName(weapon, 0), face: true);
            yield return wait;
            Swing(SwingName(weapon, 1), face: true);
        }
    }

    private const float DefaultComboWait = 3f;

    private static string SwingName(HitCheck weapon, int index) =>
        index < weapon.MeleeWeapon_Animation.Length ? weapon.MeleeWeapon_Animation[index] : "";

    private void Swing(string trigger, bool face)
    {
        if (face) FacePlayer();
        if (trigger.Length > 0) animator?.SetTrigger(trigger);
        attackedThisStep = true;
    }

    public IEnumerator CanBeHit()
    {
        yield return Wait.Seconds(HitIntake.ReHitProtection);
        canBeHit = true;
    }
}
