using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// A shot a player can see: it flies at its velocity and is gone at the first solid thing it meets or when its
/// time is up. It carries no damage; the gun's shot has already landed.
/// </summary>
public sealed class Projectile : Behaviour
{
    public Vector3 Velocity;
    public float Lifetime = 1.5f;

    private float age;

    protected override void OnFrame()
    {
        var step = GameTime.DeltaTime;
        if (step <= 0f) return;
        age += step;
        var from = Transform.Position;
        var to = from + Velocity * step;
        if (Physics.Linecast(from, to, out var met))
        {
            Transform.Position = met.Point;
            SceneObject.Destroy(SceneObject);
            return;
        }
        Transform.Position = to;
        if (age >= Lifetime) SceneObject.Destroy(SceneObject);
    }
}
