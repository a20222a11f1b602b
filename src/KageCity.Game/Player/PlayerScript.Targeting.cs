using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Core;

namespace KageCity.Game.Player;

/// <summary>The turn towards the nearest enemy in sight while punching, swinging, throwing or firing.</summary>
public sealed partial class PlayerScript
{
    private readonly List<SceneObject> sightSnapshot = new();

    /// <summary>The fire-target pass: it leaves the search radius at 100.</summary>
    public void CheckDistance()
    {
        TargetPass();
        closestDistance = FireRadius;
    }

    /// <summary>The punch-target pass: it leaves the search radius at 10, so the next pass looks only that near.</summary>
    public void CheckPunchDistance()
    {
        TargetPass();
        closestDistance = PunchRadius;
    }

    private void TargetPass()
    {
        sightSnapshot.Clear();
        sightSnapshot.AddRange(enemiesInSight);
        var here = Transform.Position;
        foreach (var enemy in sightSnapshot)
        {
            if (enemy.IsDestroyed || enemy.GetComponent<EnemyAI_Alternate>() is { isDead: true })
            {
                enemiesInSight.Remove(enemy);
                currentFireTarget = null;
                continue;
            }
            var distance = Vector3.Distance(enemy.Transform.Position, here);
            if (distance >= closestDistance) continue;
            closestDistance = distance;
            currentFireTarget = enemy;
        }
        sightSnapshot.Clear();
        if (currentFireTarget is { IsDestroyed: false } target) FaceFlat(Transform, target.Transform.Position);
    }

    /// <summary>Turns about the vertical axis only, to look at a point as if it stood at this height.</summary>
    private static void FaceFlat(Transform turning, Vector3 point) =>
        turning.LookAt(point with { Y = turning.Position.Y });

    /// <summary>A local yaw in degrees from 0 up to 360, as stored; rotation noise below a thousandth of a degree is not kept.</summary>
    private static float Yaw(Transform transform) =>
        Maths.Wrap360(MathF.Round(transform.LocalEulerAngles.Y * 1000f) / 1000f);
}
