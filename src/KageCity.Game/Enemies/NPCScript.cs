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
/// A civilian in a mission: a captive or bystander that stands in its start pose, panics while a gun is on
/// it, flees to one of its safe points when threatened or five seconds after the last hit, and hands the
/// player over to a guard standing at that point. Its death never counts towards the kill objective, and
/// its body stays.
/// </summary>
public sealed class NPCScript : Behaviour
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

    public const float FleeDelay = 5f;
    public const float ArrivalDistance = 1f;

    /// <summary>Navigation speed of a flight, as a share of the character's run speed.</summary>
    public const float FleeSpeed = 1f;

    public GameManager? gameManager;
    public bool canBeTargeted = true;
    public bool isTargeted;
    public Transform[] safePoints = Array.Empty<Transform>();
    public int currentSafePoint = -1;
    public AnimationController? animator;
    public NavigationAgent? nma;
    public HealthManager? hm;
    public SteeringComponent? aicc;
    public SpriteRenderer[] s = Array.Empty<SpriteRenderer>();
    public SceneObject? bloodParticle;
    public bool isDead;
    public bool isRunToSafe;
    public SceneObject[] instantiateObject = Array.Empty<SceneObject>();
    public EnableAfter[] instantiateAfter = Array.Empty<EnableAfter>();
    public int[] numberOfEnemies1 = Array.Empty<int>();
    public SceneObject[] enableObject = Array.Empty<SceneObject>();
    public EnableAfter[] enableAfter = Array.Empty<EnableAfter>();
    public int[] numberOfEnemies2 = Array.Empty<int>();
    public SceneObject[] disableobject = Array.Empty<SceneObject>();
    public DisableAfter[] disableAfter = Array.Empty<DisableAfter>();
    public int[] numberOfEnemies4 = Array.Empty<int>();
    public bool canBeHit = true;
    public AudioClip[] getHitAudio = Array.Empty<AudioClip>();
    public string startAnim = "";
    public SceneObject[] partners = Array.Empty<SceneObject>();
    public bool partnersAlerted;
    public bool levelFailIfKilled;

    /// <summary>What this civilian means to do this step, in the record the player's input fills.</summary>
    public CharacterIntent Intent { get; } = new();

    private SceneObject? Player => gameManager?.player;

    protected override void OnStart()
    {
        animator = GetComponent<AnimationController>();
        nma = GetComponent<NavigationAgent>();
        aicc = GetComponent<SteeringComponent>();
        hm = GetComponent<HealthManager>();
        if (startAnim.Length > 0)
        {
            animator?.SetBool(P.StartAnim, true);
            animator?.Play(startAnim);
        }
    }

    // Arrival is checked only on a flight after a hit: a civilian chased off by a gun just stands at its point.
    protected override void OnPhysicsStep()
    {
        if (isRunToSafe && aicc?.Target is { } point
            && System.Numerics.Vector3.Distance(Transform.Position, point.Position) < ArrivalDistance)
        {
            isRunToSafe = false;
            if (point.SceneObject.GetComponent<EnemyAI>() is { } guard)
            {
                guard.playerDetected = true;
                if (point.SceneObject.GetComponent<SteeringComponent>() is { } guardSteering) guardSteering.TargetObject = Player;
                aicc.Target = null;
            }
        }
        BotIntent.Write(Intent, nma, attack: false);
    }

    // ---- entry points ----

    /// <summary>An enemy gun rests on the civilian.</summary>
    public void StartPanicAfraid()
    {
        isTargeted = true;
        animator?.SetBool(P.PanicAfraid, true);
    }

    public void StopPanicAfraid()
    {
        isTargeted = false;
        animator?.SetBool(P.PanicAfraid, false);
    }

    /// <summary>The gun moved off the civilian.</summary>
    public void OutOfAim() => StopPanicAfraid();

    /// <summary>Flee to a safe point: with two or more, never the one chosen last.</summary>
    public void RunToSafePoint()
    {
        canBeTargeted = false;
        animator?.SetBool(P.PanicStand, false);
        StopPanicAfraid();

        if (safePoints.Length == 0) return;
        var index = 0;
        if (safePoints.Length >= 2)
        {
            do index = GameRandom.Range(0, safePoints.Length);
            while (index == currentSafePoint);
            currentSafePoint = index;
        }

        animator?.SetBool(P.PanicStand, false);
        animator?.SetBool(P.PanicAfraid, false);
        if (aicc is not null) aicc.Target = safePoints[index];
        if (nma is not null) nma.SpeedShare = FleeSpeed;
    }

    /// <summary>The hit intake: the civilian waits in panic and flees five seconds after the last hit.</summary>
    public void GetHit(int damage, bool showBlood)
    {
        if (levelFailIfKilled) gameManager?.StartSequence(nameof(GameManager.LevelFailed), HitIntake.LevelFailDelay);
        if (!partnersAlerted)
        {
            AlertPartners();
            partnersAlerted = true;
        }
        StopSequence(nameof(runToSafe));
        isRunToSafe = false;
        StartSequence(nameof(runToSafe));

        animator?.SetBool(P.StartAnim, false);
        animator?.SetBool(P.PanicStand, true);
        animator?.SetTrigger(P.GetHit);

        if (hm is null) return;
        if (hm.health > 0)
        {
            if (showBlood) HitIntake.Bleed(bloodParticle, Transform);
            hm.health -= damage;
            HitIntake.Feel(SceneObject, getHitAudio);
        }
        if (hm.health > 0 || isDead) return;

        // The first death; the health may stay below 0 and the body stays in the scene.
        StopSequence(nameof(runToSafe));
        isDead = true;
        SceneObject.Tag = EnemyNames.Tags.Untagged;
        HitIntake.InstantiateDue(instantiateObject, instantiateAfter, numberOfEnemies1, Transform, gameManager);
        HitIntake.SetActiveDue(enableObject, enableAfter, numberOfEnemies2, true, gameManager);
        HitIntake.SetActiveDue(disableobject, disableAfter, numberOfEnemies4, false, gameManager);
        s = HitIntake.LayDown(this, null, animator, nma);
    }

    /// <summary>For animation events: a hit that kills outright.</summary>
    public void CallGetHitFromAnimator() => GetHit(HitIntake.LethalDamage, false);

    /// <summary>Re-hit protection for the player's hit volumes: no hits for 0.4 s.</summary>
    public void SetCanBeHit()
    {
        canBeHit = false;
        StartSequence(nameof(CanBeHit));
    }

    // Rule C: a civilian partner waits in panic; anyone else turns on the player.
    private void AlertPartners()
    {
        foreach (var partner in partners)
        {
            if (partner is null) continue;
            if (partner.GetComponent<NPCScript>() is { } civilian)
            {
                civilian.StopSequence(nameof(runToSafe));
                civilian.isRunToSafe = false;
                civilian.animator?.SetBool(P.StartAnim, false);
                civilian.animator?.SetBool(P.PanicStand, true);
            }
            else
            {
                if (partner.GetComponent<SteeringComponent>() is { } steering) steering.TargetObject = Player;
                if (partner.GetComponent<EnemyAI>() is { } enemy) enemy.playerDetected = true;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(EnemyNames.Tags.PlayerCar)) GetHit(HitIntake.LethalDamage, false);
    }

    // ---- timed sequences ----

    /// <summary>Five seconds after a hit, flee and look out for the point on arrival. Started and stopped by name.</summary>
    public IEnumerator runToSafe()
    {
        yield return Wait.Seconds(FleeDelay);
        isRunToSafe = true;
        RunToSafePoint();
    }

    public IEnumerator CanBeHit()
    {
        yield return Wait.Seconds(HitIntake.ReHitProtection);
        canBeHit = true;
    }
}
