using System.Collections;
using System.Numerics;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Enemies;

/// <summary>
/// The steps that the hit intakes of EnemyAI, EnemyAI_Alternate and NPCScript share: blood, the hit sound,
/// the follow-on lists and the switching off of a dead body. Each brain keeps its own order of steps.
/// </summary>
internal static class HitIntake
{
    /// <summary>Where blood appears, from the character's origin at its feet: about the chest.</summary>
    public static readonly Vector3 BloodOffset = new(0.007f, 1.37f, -0.13f);

    /// <summary>Where a follow-on copy appears, from the body.</summary>
    public static readonly Vector3 FollowOnOffset = new(0f, 0.1f, 0f);

    public const float DeactivateDelay = 5f;
    public const int LethalDamage = 1000;
    public const float ReHitProtection = 0.4f;
    public const int LevelFailDelay = 1;
    public const float GettingHitInterval = 4f;
    public const int GettingHitDamage = 50;

    // The values of the three brains' EnableAfter and DisableAfter members.
    private const int AllKilled = -1;
    private const int ThisKilled = 0;
    private const int NumberKilled = 1;

    public static void Bleed(SceneObject? bloodParticle, Transform body)
    {
        if (bloodParticle is null) return;
        var copy = SceneObject.Instantiate(bloodParticle, body.Position + BloodOffset, Quaternion.Identity);
        copy.SetActive(true);
    }

    /// <summary>
    /// A blow that took health: the hit sound, and the body stops for a moment, flashes and gives a little.
    /// The stop is the one the player's own blows use, so that a blow the player lands (which lands it again
    /// on the striker's side) freezes and flashes the body once, and its colours come back as they were.
    /// </summary>
    public static void Feel(SceneObject body, AudioClip[]? clips)
    {
        PlayHitSound(body, clips);
        HitStop.Land(body, -body.Transform.Forward);
    }

    private static void PlayHitSound(SceneObject body, AudioClip[]? clips)
    {
        if (clips is not { Length: > 0 }) return;
        var clip = clips[GameRandom.Range(0, clips.Length)];
        body.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    /// <summary>Rule F: whether entry i of a follow-on list is due at this death.</summary>
    public static bool IsDue(int condition, int[]? counts, int i, GameManager? gameManager)
    {
        var defeated = gameManager?.enemiesDefeated ?? 0;
        return condition switch
        {
            ThisKilled => true,
            // Equality, after this death was counted: a later death does not fire it again.
            NumberKilled => counts is not null && i < counts.Length && defeated == counts[i],
            AllKilled => gameManager is not null && defeated == gameManager.levelEnemies,
            _ => false,
        };
    }

    /// <summary>Copies each due entry at the body, turned as the entry is, and switches the copy on.</summary>
    public static void InstantiateDue<T>(SceneObject[]? objects, T[]? conditions, int[]? counts, Transform body, GameManager? gameManager) where T : struct, Enum
    {
        if (objects is null) return;
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i] is not { } original || !IsDue(Condition(conditions, i), counts, i, gameManager)) continue;
            var copy = SceneObject.Instantiate(original, body.Position + FollowOnOffset, original.Transform.Rotation);
            copy.SetActive(true);
        }
    }

    /// <summary>Switches each due entry on or off.</summary>
    public static void SetActiveDue<T>(SceneObject[]? objects, T[]? conditions, int[]? counts, bool active, GameManager? gameManager) where T : struct, Enum
    {
        if (objects is null) return;
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i] is { } target && IsDue(Condition(conditions, i), counts, i, gameManager)) target.SetActive(active);
        }
    }

    // A condition list shorter than its objects (bad data) leaves the entries without one undone.
    private static int Condition<T>(T[]? conditions, int i) where T : struct, Enum =>
        conditions is not null && i < conditions.Length ? Convert.ToInt32(conditions[i]) : int.MinValue;

    /// <summary>
    /// The end of a lethal hit: the arm's hit volume goes off, "Dead" lays the body down, the body stops and the
    /// radar stops showing it. Returns the sprite renderers found under the body.
    /// </summary>
    public static SpriteRenderer[] LayDown(Behaviour brain, SceneObject? arm, AnimationController? animator, NavigationAgent? agent)
    {
        DisarmHand(arm);
        animator?.SetBool(EnemyNames.Parameters.Dead, true);
        StopBody(brain.SceneObject, brain, agent);
        return HideFromRadar(brain.SceneObject);
    }

    /// <summary>The arm's hit volume and its collider go off, so a dead hand strikes nothing.</summary>
    private static void DisarmHand(SceneObject? arm)
    {
        if (arm is null) return;
        if (arm.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (arm.GetComponent<HitCheck>() is { } hitCheck) hitCheck.Enabled = false;
    }

    /// <summary>
    /// A dead body stops moving and colliding, in this order, skipping what is missing (a knock-out takes the
    /// steering, capsule and rigid body away first): the waypoint walker, the steering, the agent's speed, the
    /// capsule, the brain, the rigid body (kinematic), the agent.
    /// </summary>
    private static void StopBody(SceneObject body, Behaviour brain, NavigationAgent? agent)
    {
        if (body.GetComponent<RunCirclesNavMesh>() is { } walker) walker.Enabled = false;
        if (body.GetComponent<SteeringComponent>() is { } steering) steering.Enabled = false;
        if (agent is not null) agent.Speed = 0f;
        if (body.GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
        brain.Enabled = false;
        if (body.GetComponent<Rigidbody>() is { } rigidbody) rigidbody.IsKinematic = true;
        if (agent is not null) agent.Enabled = false;
    }

    /// <summary>The radar stops showing the body. Returns the sprite renderers found under it.</summary>
    private static SpriteRenderer[] HideFromRadar(SceneObject body)
    {
        var sprites = body.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToArray();
        foreach (var sprite in sprites)
        {
            if (sprite.SceneObject.Name == EnemyNames.Children.RadarSprite) sprite.SceneObject.SetActive(false);
        }
        return sprites;
    }

    /// <summary>
    /// A wound that keeps hurting (scene wiring): every 4 s "GetHit" and 50 damage while alive, "Dead" once at
    /// or below 0, for as long as the body lives. It never runs the death steps of the hit intake.
    /// </summary>
    public static IEnumerator GettingHit(AnimationController? animator, HealthManager? hm)
    {
        var wait = Wait.Seconds(GettingHitInterval);
        while (true)
        {
            yield return wait;
            animator?.SetTrigger(EnemyNames.Parameters.GetHit);
            if (hm is null) continue;
            if (hm.health > 0) hm.health -= GettingHitDamage;
            if (hm.health <= 0) animator?.SetBool(EnemyNames.Parameters.Dead, true);
        }
    }

    /// <summary>Turns a body about the vertical only, to face a point on its own level.</summary>
    public static void FaceFlat(Transform body, Vector3 point)
    {
        var to = point - body.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) body.Rotation = Maths.LookRotation(to);
    }

    /// <summary>Turns a body towards a point on its own level by at most so many degrees.</summary>
    public static void TurnFlat(Transform body, Vector3 point, float maxDegrees)
    {
        var to = point - body.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) body.Rotation = Maths.RotateTowards(body.Rotation, Maths.LookRotation(to), maxDegrees);
    }
}
