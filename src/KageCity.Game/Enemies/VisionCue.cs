using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Enemies;

/// <summary>
/// Colours the drawing of a vision volume by what its watcher makes of the player: faint while it watches,
/// warmer while the player is inside it unseen, red once it has spotted the player. A drawing on the volume's own
/// object goes with the volume when the watcher stops watching; a drawing the volume hangs under (a camera's
/// beam) stays red after the sighting, and goes dark if the volume was silenced without one. An enemy that has
/// turned hostile some other way (a partner's alarm, a hit) no longer watches: its front and rear drawings go,
/// as every drawing of a dead watcher does.
/// </summary>
public sealed class VisionCue : Behaviour
{
    public PlayerDetected? volume;
    public Colour IdleColour = new(1f, 0.93f, 0.65f, 0.12f);
    public Colour WaryColour = new(1f, 0.55f, 0.1f, 0.24f);
    public Colour SeenColour = new(1f, 0.08f, 0.04f, 0.38f);

    /// <summary>How long a volume that keeps watching (run-on-sight) stays red after it last saw the player.</summary>
    public float SeenSeconds = 1f;

    /// <summary>Colour changes ease in over about this long, so the cone warms rather than blinks.</summary>
    public float EaseSeconds = 0.12f;

    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private EnemyAI_Alternate? brain;
    private bool goesWhenHostile;
    private Colour shown;

    protected override void OnStart()
    {
        volume ??= GetComponentInChildren<PlayerDetected>(includeInactive: true);
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        brain = volume?.Watcher.GetComponent<EnemyAI_Alternate>();
        goesWhenHostile = volume is { visionType: PlayerDetected.VisionType.FrontVision or PlayerDetected.VisionType.RearVision };
        shown = IdleColour;
        Paint(shown, visible: true);
    }

    protected override void OnLateFrame()
    {
        if (volume is null) return;
        var watching = volume.SceneObject.ActiveInHierarchy;
        var seen = volume.Sightings > 0 && (!watching || GameTime.Time - volume.LastSightingTime <= SeenSeconds);
        if ((!watching && !seen) || brain is { isDead: true } || (goesWhenHostile && brain is { playerDetected: true }))
        {
            Paint(shown, visible: false);
            return;
        }
        var target = seen ? SeenColour : volume.PlayerInside ? WaryColour : IdleColour;
        var ease = EaseSeconds > 0f ? 1f - MathF.Exp(-GameTime.UnscaledDeltaTime / EaseSeconds) : 1f;
        shown = Colour.Lerp(shown, target, ease);
        Paint(shown, visible: true);
    }

    private void Paint(Colour colour, bool visible)
    {
        foreach (var renderer in renderers)
        {
            renderer.Colour = colour;
            renderer.Enabled = visible;
        }
    }
}
