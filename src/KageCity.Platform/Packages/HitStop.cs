using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Packages;

/// <summary>
/// What makes a landed blow felt: the striker's and the struck one's animations stop for a moment,
/// the struck one is pushed back a little and flashes. The stop is each character's own animation
/// speed, never the game's time scale, which belongs to the level flow. A struck one that walks on a
/// navigation agent does not walk while it is pushed, so that the push is not lost in its stride. Added
/// to a character the first time it takes part in a hit and reused after that.
/// </summary>
public sealed class HitStop : Behaviour
{
    public const float PauseSeconds = 0.065f;
    public const float FlashSeconds = 0.12f;
    public const float PushMetres = 0.1f;
    public const float PushSeconds = 0.1f;

    /// <summary>A heavy blow holds a little longer and drives the struck one back further.</summary>
    public const float HeavyPauseSeconds = 0.09f;
    public const float HeavyPushMetres = 0.4f;
    public const float HeavyPushSeconds = 0.16f;

    private static readonly Colour FlashColour = new(1f, 0.96f, 0.9f);

    private AnimationController? animator;
    private float pauseLeft;
    private float heldSpeed = 1f;

    private List<MeshRenderer>? renderers;
    private Colour[] colours = Array.Empty<Colour>();
    private float flashLeft;

    private Vector3 pushVelocity;
    private float pushLeft;
    private NavigationAgent? heldAgent;

    /// <summary>True while this character's animation is held by a blow.</summary>
    public bool IsPaused => pauseLeft > 0f;

    /// <summary>A blow from the striker has landed on the struck one.</summary>
    public static void Land(SceneObject striker, SceneObject struck, bool heavy = false)
    {
        var pause = heavy ? HeavyPauseSeconds : PauseSeconds;
        For(striker).Pause(pause);
        var target = For(struck);
        target.Pause(pause);
        target.Flash();
        target.Push(Maths.Flat(struck.Transform.Position - striker.Transform.Position), heavy ? HeavyPushMetres : PushMetres, heavy ? HeavyPushSeconds : PushSeconds);
    }

    /// <summary>A blow with no one behind it (a thrown blade): only the struck one feels it.</summary>
    public static void Land(SceneObject struck, Vector3 direction)
    {
        var target = For(struck);
        target.Pause(PauseSeconds);
        target.Flash();
        target.Push(Maths.Flat(direction), PushMetres, PushSeconds);
    }

    private static HitStop For(SceneObject character) => character.GetComponent<HitStop>() ?? character.AddComponent<HitStop>();

    private void Pause(float seconds)
    {
        animator ??= GetComponent<AnimationController>();
        if (animator is null) return;
        if (pauseLeft <= 0f) heldSpeed = animator.Speed;
        animator.Speed = 0f;
        pauseLeft = MathF.Max(pauseLeft, seconds);
    }

    private void Flash()
    {
        if (renderers is null)
        {
            renderers = GetComponentsInChildren<MeshRenderer>();
            colours = new Colour[renderers.Count];
        }
        if (flashLeft <= 0f)
        {
            for (var i = 0; i < renderers.Count; i++) colours[i] = renderers[i].Colour;
        }
        for (var i = 0; i < renderers.Count; i++) renderers[i].Colour = Colour.Lerp(colours[i], FlashColour, 0.5f);
        flashLeft = FlashSeconds;
    }

    private void Push(Vector3 direction, float metres, float seconds)
    {
        var unit = Maths.Normalised(direction);
        if (unit == Vector3.Zero) unit = -Transform.Forward;
        pushVelocity = unit * (metres / seconds);
        pushLeft = seconds;
        if (heldAgent is null && GetComponent<NavigationAgent>() is { IsStopped: false } agent)
        {
            agent.IsStopped = true;
            heldAgent = agent;
        }
    }

    private void ReleaseAgent()
    {
        if (heldAgent is { IsDestroyed: false } agent) agent.IsStopped = false;
        heldAgent = null;
    }

    protected internal override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        if (pauseLeft > 0f)
        {
            pauseLeft -= dt;
            if (pauseLeft <= 0f && animator is { IsDestroyed: false }) animator.Speed = heldSpeed;
        }
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f) RestoreColours();
        }
        if (pushLeft > 0f)
        {
            var step = pushVelocity * MathF.Min(dt, pushLeft);
            pushLeft -= dt;
            var agent = GetComponent<NavigationAgent>();
            if (agent is { IsActiveAndEnabled: true, IsOnGrid: true }) agent.Warp(agent.Position + step);
            else Transform.Position += step;
            if (pushLeft <= 0f) ReleaseAgent();
        }
    }

    protected internal override void OnDisabled()
    {
        if (pauseLeft > 0f && animator is { IsDestroyed: false }) animator.Speed = heldSpeed;
        pauseLeft = 0f;
        if (flashLeft > 0f) RestoreColours();
        pushLeft = 0f;
        ReleaseAgent();
    }

    private void RestoreColours()
    {
        flashLeft = 0f;
        if (renderers is null) return;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (!renderers[i].IsDestroyed) renderers[i].Colour = colours[i];
        }
    }
}
