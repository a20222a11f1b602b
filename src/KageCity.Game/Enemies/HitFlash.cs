using System.Collections;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Enemies;

/// <summary>
/// How a landed blow is felt on the one it lands on: the body's animation stops for a moment and its drawn
/// parts flash pale, then the hit reaction plays on. The hit intakes call it for every blow that takes health.
/// It costs nothing between blows.
/// </summary>
public sealed class HitFlash : Behaviour
{
    /// <summary>How long the body stands still under the blow, in seconds of game time.</summary>
    public float Freeze = 0.06f;

    /// <summary>How long the flash shows.</summary>
    public float FlashTime = 0.08f;

    public Colour FlashColour = new(1f, 0.93f, 0.88f);

    private MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    private Colour[] colours = Array.Empty<Colour>();
    private Sequence? running;

    public void Flash()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (running is { IsRunning: true })
        {
            StopSequence(running);
            Restore();
        }
        running = StartSequence(Flashing());
    }

    private IEnumerator Flashing()
    {
        // The parts are found at the first blow: the rig builds them when it wakes, after this component.
        if (parts.Length == 0)
        {
            parts = GetComponentsInChildren<MeshRenderer>().ToArray();
            colours = new Colour[parts.Length];
        }
        for (var i = 0; i < parts.Length; i++)
        {
            colours[i] = parts[i].Colour;
            parts[i].Colour = FlashColour;
        }
        var animator = GetComponent<AnimationController>();
        var speed = animator?.Speed ?? 1f;
        if (animator is not null) animator.Speed = 0f;
        yield return Wait.Seconds(Freeze);
        if (animator is not null) animator.Speed = speed;
        yield return Wait.Seconds(MathF.Max(0f, FlashTime - Freeze));
        Restore();
    }

    private void Restore()
    {
        for (var i = 0; i < parts.Length; i++) parts[i].Colour = colours[i];
        if (GetComponent<AnimationController>() is { Speed: 0f } animator) animator.Speed = 1f;
    }
}
