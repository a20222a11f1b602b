using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>
/// A gun's muzzle flash that puts itself out a few frames after each shot, turned to a new angle every time so
/// that a burst flickers. It counts real time, so a flash lit just before the game freezes still goes out.
/// </summary>
public sealed class MuzzleFlash : Behaviour
{
    public float Duration = 0.07f;

    private float remaining;
    private Quaternion rest;
    private bool restTaken;

    protected override void OnEnabled() => Flash();

    /// <summary>Lights the flash for its whole duration again (a shot while it still burns).</summary>
    public void Flash()
    {
        if (!restTaken)
        {
            rest = Transform.LocalRotation;
            restTaken = true;
        }
        remaining = Duration;
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0f, MathF.Tau));
    }

    protected override void OnFrame()
    {
        remaining -= GameTime.UnscaledDeltaTime;
        if (remaining <= 0f) SceneObject.SetActive(false);
    }
}
