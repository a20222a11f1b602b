using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Level;

/// <summary>Cash lying in the street: the player walks onto it, it goes into the wallet and vanishes.</summary>
public sealed class MoneyScript : Behaviour
{
    public const float RemoveAfterSeconds = 2f;

    /// <summary>Cash added.</summary>
    public float amount;
    public GameManager? gm;

    // A player with more than one collider could touch it twice in one step; it pays once.
    private bool taken;

    protected override void OnStart() => gm = SceneObject.Find(LevelNames.GameManager)?.GetComponent<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag(LevelTags.Player)) return;
        taken = true;
        gm?.AddCash(amount);
        GetComponent<AudioSource>()?.Play();
        if (GetComponent<Renderer>() is { } look) look.Enabled = false;
        // The volume may be the pickup's own or one above it.
        if (GetComponentInParent<Collider>() is { } volume) volume.Enabled = false;
        SceneObject.Destroy(SceneObject, RemoveAfterSeconds);
    }
}
