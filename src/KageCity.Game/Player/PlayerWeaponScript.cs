using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Player;

/// <summary>
/// The player's gun and blade launcher. A shot is an instant ray straight ahead from the muzzle point: the
/// first solid thing it meets takes it, so a wall in front of an enemy keeps the enemy safe. Blades are
/// thrown from the same point and fly. At arm's length the muzzle is already inside the body in front of
/// it, where a ray sees nothing, so a body the muzzle is in takes the shot.
/// </summary>
public sealed class PlayerWeaponScript : Behaviour
{
    /// <summary>How fast a thrown blade leaves the hand, in metres per second.</summary>
    public const float BladeSpeed = 20f;

    /// <summary>How far the tracer of a shot that meets nothing is drawn.</summary>
    private const float OpenSkyTracerLength = 100f;

    /// <summary>How near the muzzle a body counts as around it.</summary>
    private const float MuzzleReach = 0.01f;

    public List<string> enemyTags = new();
    public int damage;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;
    public SceneObject? bladeMesh;
    public Transform? fireRaycastOrigin;

    private AudioSource? audioSource;
    private ShotTracer? tracer;
    private readonly Collider[] aroundMuzzle = new Collider[8];

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        tracer = GetComponentInChildren<ShotTracer>(includeInactive: true);
    }

    /// <summary>One shot. The gun ignores its targets' pause after a hit: every shot that lands hurts.</summary>
    public void Fire()
    {
        (audioSource ??= GetComponent<AudioSource>())?.PlayOneShot(fireSound);
        muzzleFlash?.SetActive(true);
        if (fireRaycastOrigin is null) return;

        var from = fireRaycastOrigin.Position;
        var way = fireRaycastOrigin.Forward;
        var hitSomething = BodyAroundMuzzle(from, out var hit) || Physics.Raycast(from, way, out hit);
        (tracer ??= GetComponentInChildren<ShotTracer>(includeInactive: true))?.Show(from, hitSomething ? hit.Point : from + way * OpenSkyTracerLength);
        if (!hitSomething) return;

        var struck = hit.SceneObject;
        if (!enemyTags.Contains(struck.Tag)) return;
        if (struck.CompareTag(PlayerNames.EnemyTag))
        {
            struck.GetComponent<EnemyAI_Alternate>()?.GetHit(damage, true);
        }
        else if (struck.CompareTag(PlayerNames.CivilianTag))
        {
            struck.GetComponent<NPCScript>()?.GetHit(damage, true);
        }
        // Any other listed tag (a pedestrian) is not hurt.
    }

    private bool BodyAroundMuzzle(Vector3 muzzle, out RaycastHit hit)
    {
        var count = Physics.OverlapSphereNonAlloc(muzzle, MuzzleReach, aroundMuzzle);
        var shooter = Transform.Root;
        for (var i = 0; i < count; i++)
        {
            var around = aroundMuzzle[i];
            if (around.Transform.Root == shooter) continue;
            hit = new RaycastHit(around, muzzle, -fireRaycastOrigin!.Forward, 0f);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>A copy of the blade at the muzzle point, flying along the muzzle's forward direction.</summary>
    public void ThrowBladeAttack()
    {
        if (bladeMesh is null || fireRaycastOrigin is null) return;
        var blade = SceneObject.Instantiate(bladeMesh, fireRaycastOrigin.Position, fireRaycastOrigin.Rotation);
        blade.SetActive(true);
        if (blade.GetComponent<Rigidbody>() is { } body) body.Velocity = blade.Transform.Forward * BladeSpeed;
    }
}
