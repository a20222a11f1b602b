using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Player;

/// <summary>
/// Firing the gun and throwing blades. While the fire control is held the player keeps turned to the
/// nearest living enemy in sight and the firing clip's events fire the shots, so the rate of fire is the
/// clip's. Turning the view (the mouse, the right stick) while firing picks the enemy in sight nearest
/// the middle of the view instead, until fire is released or that enemy is gone.
/// </summary>
public sealed partial class PlayerScript
{
    /// <summary>The view picks an enemy only within this many degrees of its middle.</summary>
    public const float AimPickDegrees = 35f;

    // The least turn of the view in a frame, in degrees, that counts as aiming.
    private const float AimLookDeadZone = 0.05f;

    private SceneObject? aimedTarget;

    // The view was turned while firing; the next physics step, when the camera has followed, picks by it.
    private bool viewTurned;

    public void Firing()
    {
        isFiring = true;
        // Turned at once, so that the first shot, which may leave before the next physics step, is aimed too.
        CheckDistance();
        vtdc?.SetFiringStart();
    }

    public void StopFiring()
    {
        isFiring = false;
        closestDistance = FireRadius;
        currentFireTarget = null;
        aimedTarget = null;
        viewTurned = false;
        vtdc?.SetFiringStop();
    }

    /// <summary>Clip event of the firing animation: one shot.</summary>
    public void WeaponFire() => player_weapon?.Fire();

    /// <summary>Clip event of the throw at the moment of release: turn to the nearest enemy and let a blade go.</summary>
    public void ThrowBladesFire()
    {
        CheckDistance();
        player_weapon?.ThrowBladeAttack();
    }

    /// <summary>The sight sphere has lost an enemy that was listed: whoever was the target is forgotten.</summary>
    internal void LostSightOf(SceneObject enemy)
    {
        currentFireTarget = null;
        if (aimedTarget == enemy) aimedTarget = null;
    }

    /// <summary>The physics step's turn while firing: to the nearest enemy, or to the one the view picked.</summary>
    private void FireTargetStep()
    {
        CheckDistance();
        // A press the controller could not take up (landing from a jump) is asked again while fire is held.
        if (animator is { } shooting && !shooting.GetBool(CombatNames.Firing)) vtdc?.SetFiringStart();
        if (viewTurned && vtdc is not null)
        {
            viewTurned = false;
            if (EnemyNearestTheView(vtdc.ViewYaw) is { } picked) aimedTarget = picked;
        }
        if (aimedTarget is null) return;
        if (!enemiesInSight.Contains(aimedTarget) || aimedTarget.IsDestroyed)
        {
            aimedTarget = null;
            return;
        }
        currentFireTarget = aimedTarget;
        FaceFlat(Transform, aimedTarget.Transform.Position);
    }

    /// <summary>Each frame while firing: a turn of the view asks for the enemy in sight nearest its middle.</summary>
    private void ReadAim()
    {
        if (!isFiring) return;
        var look = new Vector2(Input.GetAxis(InputBindings.LookHorizontal), Input.GetAxis(InputBindings.LookVertical));
        if (MathF.Abs(look.X) >= AimLookDeadZone || MathF.Abs(look.Y) >= AimLookDeadZone) viewTurned = true;
    }

    private SceneObject? EnemyNearestTheView(float viewYaw)
    {
        var yaw = viewYaw * Maths.Deg2Rad;
        var view = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var here = Transform.Position;
        SceneObject? best = null;
        var bestAngle = AimPickDegrees;
        foreach (var enemy in enemiesInSight)
        {
            if (enemy.IsDestroyed || enemy.GetComponent<EnemyAI_Alternate>() is { isDead: true }) continue;
            var toward = Maths.Flat(enemy.Transform.Position - here);
            if (toward.LengthSquared() < 1e-6f) continue;
            var angle = Maths.Angle(view, toward);
            if (angle > bestAngle) continue;
            bestAngle = angle;
            best = enemy;
        }
        return best;
    }
}
