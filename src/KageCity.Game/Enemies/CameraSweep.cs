using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>
/// Turns a security camera's head from side to side about the vertical, Angle degrees either way of where it
/// was placed, and rests a moment at each end, so that its beam sweeps a stretch of ground a player can time.
/// It turns in physics steps, so its vision volume is always where its drawn beam is. Once its beam has caught
/// the player it holds still, staring at where it saw them.
/// </summary>
public sealed class CameraSweep : Behaviour
{
    public float Angle = 40f;
    public float Speed = 25f;
    public float Pause = 1.5f;

    private PlayerDetected? beam;
    private Quaternion rest;
    private float yaw;
    private float direction = 1f;
    private float resting;

    protected override void OnStart()
    {
        rest = Transform.LocalRotation;
        beam = GetComponentInChildren<PlayerDetected>(includeInactive: true);
    }

    protected override void OnPhysicsStep()
    {
        if (beam is { Sightings: > 0 }) return;
        var step = GameTime.FixedDeltaTime;
        if (resting > 0f)
        {
            resting -= step;
            return;
        }
        yaw += direction * Speed * step;
        if (MathF.Abs(yaw) >= Angle)
        {
            yaw = Math.Clamp(yaw, -Angle, Angle);
            direction = -direction;
            resting = Pause;
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Maths.Deg2Rad) * rest;
    }
}
