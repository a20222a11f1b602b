using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Player;

/// <summary>
/// A prop the baton breaks: each touch of the baton takes half a point off its strength with a knock,
/// and a touch at 1 or less breaks it, swapping its whole look for the broken one and taking its
/// marker off the radar. Any touch of the baton counts, swung or not.
/// </summary>
public sealed class PropHealth : Behaviour
{
    public float propHealth;
    public SceneObject[] enabledObjects = Array.Empty<SceneObject>();
    public SceneObject[] disabledObjects = Array.Empty<SceneObject>();
    public SpriteRenderer[] s = Array.Empty<SpriteRenderer>();
    public bool isDestroyed;
    public AudioClip? hitSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDestroyed) return;
        var grandparent = other.Transform.Parent?.Parent;
        if (grandparent is null || !grandparent.SceneObject.Name.Contains(PlayerNames.BatonWeapon, StringComparison.Ordinal)) return;

        if (propHealth > 1f)
        {
            propHealth -= 0.5f;
            if (hitSound is not null) GetComponent<AudioSource>()?.PlayOneShot(hitSound);
            return;
        }

        foreach (var shown in enabledObjects) shown?.SetActive(true);
        foreach (var hidden in disabledObjects) hidden?.SetActive(false);
        s = GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToArray();
        foreach (var sprite in s)
        {
            if (sprite.SceneObject.Name == PlayerNames.RadarSprite) sprite.SceneObject.SetActive(false);
        }
        isDestroyed = true;
    }
}
