using System.Numerics;
using KageCity.Game.Level;
using KageCity.Game.Player;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// A vision volume: a trigger on a watcher (a child of an enemy, or a fixed security camera) that spots the
/// player and then turns its enemy hostile, sends it running to a point, or fails the level. Front, camera and
/// run-on-sight volumes need a clear line from the watcher's eyes to the player; a rear volume notices a player
/// who is inside it standing up, line or not.
/// </summary>
public sealed class PlayerDetected : Behaviour
{
    public enum VisionType
    {
        FrontVision = 0,
        RearVision = 1,
        Camera = 2,
        RunOnSight = 3,
    }

    public const int CameraFailDelay = 1;
    public const int RunOnSightFailDelay = 2;

    /// <summary>The sight line runs from this far above the watcher's origin to this far above the player's.</summary>
    public static readonly Vector3 EyeHeight = new(0f, 1.3f, 0f);
    public static readonly Vector3 PlayerHeight = new(0f, 0.6f, 0f);

    public SceneObject? parentEnemyObject;
    public VisionType visionType;
    public SceneObject? caughtText;
    public Transform? runOnSightTarget;
    public PlayerScript? playerScript;
    public bool castLine;
    public RaycastHit hit;

    private GameManager? gameManager;
    private int playersInside;

    /// <summary>The player's body is inside the volume (of any type); what the drawn volume and the mark show.</summary>
    public bool PlayerInside => playersInside > 0;

    /// <summary>How many times the volume has spotted the player, and when it last did (game time).</summary>
    public int Sightings { get; private set; }

    public float LastSightingTime { get; private set; } = float.NegativeInfinity;

    /// <summary>The watcher: the authored one, or else the object the volume hangs on.</summary>
    public SceneObject Watcher => parentEnemyObject ?? SceneObject.Parent ?? SceneObject;

    protected override void OnStart()
    {
        gameManager = SceneObject.Find(LevelNames.GameManager)?.GetComponent<GameManager>();
        playerScript = gameManager?.player?.GetComponent<PlayerScript>();
    }

    // A volume that was switched off heard no exit; it starts again with nobody inside.
    protected override void OnDisabled()
    {
        castLine = false;
        playersInside = 0;
    }

    // ---- the player in the volume ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayerBody(other)) return;
        playersInside++;
        if (visionType != VisionType.RearVision) castLine = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayerBody(other)) return;
        playersInside = Math.Max(0, playersInside - 1);
        if (visionType != VisionType.RearVision) castLine = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (visionType != VisionType.RearVision || !IsPlayerBody(other)) return;
        if (playerScript?.vtdc is { crouch: true }) return;
        if (other.SceneObject.Name == EnemyNames.PoliceDisguise) return;
        Brain?.PlayerDetected();
        CountSighting();
        SceneObject.SetActive(false);
    }

    // Only the player's solid body counts: the trigger volumes the player carries (fists, the sight sphere, the
    // takedown zone) reach much further than the body and would be noticed before the player is.
    private static bool IsPlayerBody(Collider other) => !other.IsTrigger && other.SceneObject.CompareTag(EnemyNames.Tags.Player);

    // ---- the sight line ----

    protected override void OnPhysicsStep()
    {
        if (!castLine || gameManager?.player is not { IsDestroyed: false } player) return;
        var from = Watcher.Transform.Position + EyeHeight;
        var to = player.Transform.Position + PlayerHeight;
        Physics.Linecast(from, to, out hit);
        if (hit.HasHit && hit.SceneObject.CompareTag(EnemyNames.Tags.Player)) Alert();
    }

    private void Alert()
    {
        CountSighting();
        switch (visionType)
        {
            case VisionType.FrontVision:
                Brain?.PlayerDetected();
                SceneObject.SetActive(false);
                break;
            case VisionType.Camera:
                gameManager?.StartSequence(nameof(GameManager.LevelFailed), CameraFailDelay);
                caughtText?.SetActive(true);
                if (Watcher.GetComponent<SteeringComponent>() is not null) Brain?.PlayerDetected();
                SceneObject.SetActive(false);
                break;
            case VisionType.RunOnSight:
                // The volume stays on, so this repeats on every step the line reaches the player.
                gameManager?.StartSequence(nameof(GameManager.LevelFailed), RunOnSightFailDelay);
                caughtText?.SetActive(true);
                if (runOnSightTarget is not null) Brain?.RunToPoint(runOnSightTarget);
                break;
        }
    }

    private EnemyAI_Alternate? Brain => Watcher.GetComponent<EnemyAI_Alternate>();

    private void CountSighting()
    {
        Sightings++;
        LastSightingTime = GameTime.Time;
    }
}
