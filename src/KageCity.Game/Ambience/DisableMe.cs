using System.Collections;
using KageCity.Platform.Core;

namespace KageCity.Game.Ambience;

/// <summary>
/// Switches its object off, or destroys it, a while after each time it is switched on: a muzzle flash
/// that puts itself out, a burst that clears away.
/// </summary>
public sealed class DisableMe : Behaviour
{
    public bool destroy;
    public float time;

    protected override void OnEnabled()
    {
        StopSequence(nameof(Disable));
        StartSequence(nameof(Disable));
    }

    public IEnumerator Disable()
    {
        yield return Wait.Seconds(time);
        if (destroy) SceneObject.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}
