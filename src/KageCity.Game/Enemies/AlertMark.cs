using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Enemies;

/// <summary>
/// The mark over a watcher's head, on a child of the watcher with a text label: "?" while the player is inside
/// one of its vision volumes unseen, and "!" for a moment once it has spotted the player or turned hostile some
/// other way (a partner's alarm, a hit). A dead watcher shows nothing.
/// </summary>
public sealed class AlertMark : Behaviour
{
    /// <summary>The watcher's vision volumes; when none are given, every one under the watcher.</summary>
    public PlayerDetected[] volumes = Array.Empty<PlayerDetected>();
    public string WaryText = "?";
    public string AlarmText = "!";
    public Colour WaryColour = new(1f, 0.7f, 0.15f);
    public Colour AlarmColour = new(1f, 0.15f, 0.1f);
    public float AlarmSeconds = 2.5f;

    /// <summary>The mark pops in this much larger and settles to its label's size.</summary>
    public float PopScale = 1.6f;
    public float PopSeconds = 0.2f;

    private TextLabel? label;
    private EnemyAI_Alternate? brain;
    private EnemyAI? gunman;
    private float size;
    private bool wasHostile;
    private int sightingsSeen;
    private float alarmSince = float.NegativeInfinity;
    private float warySince = float.NegativeInfinity;
    private bool wasWary;

    protected override void OnStart()
    {
        label = GetComponent<TextLabel>();
        size = label?.Size ?? 0f;
        var watcher = SceneObject.Parent ?? SceneObject;
        if (volumes.Length == 0) volumes = watcher.GetComponentsInChildren<PlayerDetected>(includeInactive: true).ToArray();
        brain = watcher.GetComponent<EnemyAI_Alternate>();
        gunman = watcher.GetComponent<EnemyAI>();
        if (label is not null) label.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        if (label is null) return;
        if (brain is { isDead: true } || gunman is { isDead: true })
        {
            label.Enabled = false;
            return;
        }
        var now = GameTime.Time;
        var hostile = brain?.playerDetected == true || gunman?.playerDetected == true;
        var sightings = 0;
        var wary = false;
        foreach (var volume in volumes)
        {
            if (volume is null) continue;
            sightings += volume.Sightings;
            wary |= volume.PlayerInside && volume.SceneObject.ActiveInHierarchy;
        }
        if ((hostile && !wasHostile) || sightings > sightingsSeen) alarmSince = now;
        if (wary && !wasWary) warySince = now;
        wasHostile = hostile;
        sightingsSeen = sightings;
        wasWary = wary;

        if (now - alarmSince <= AlarmSeconds) Show(AlarmText, AlarmColour, now - alarmSince);
        else if (wary) Show(WaryText, WaryColour, now - warySince);
        else label.Enabled = false;
    }

    private void Show(string text, Colour colour, float age)
    {
        label!.Enabled = true;
        label.Text = text;
        label.Colour = colour;
        var pop = PopSeconds > 0f ? Math.Clamp(age / PopSeconds, 0f, 1f) : 1f;
        label.Size = size * (PopScale + (1f - PopScale) * pop);
    }
}
