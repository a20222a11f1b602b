using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>
/// The blood of a bloody hit: its child drops burst outwards, fall, shrink and are gone, and the object with
/// them, after Lifetime seconds of game time.
/// </summary>
public sealed class BloodSpray : Behaviour
{
    public float Lifetime = 0.7f;

    /// <summary>How fast the drops leave, in metres per second.</summary>
    public float Speed = 2.2f;

    public float Gravity = 9.8f;

    private Transform[] drops = Array.Empty<Transform>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private Vector3[] sizes = Array.Empty<Vector3>();
    private float age;

    protected override void OnStart()
    {
        var children = Transform.Children;
        drops = new Transform[children.Count];
        velocities = new Vector3[children.Count];
        sizes = new Vector3[children.Count];
        for (var i = 0; i < drops.Length; i++)
        {
            drops[i] = children[i];
            sizes[i] = children[i].LocalScale;
            // Mostly outwards and up, a little towards whoever struck (the blood's -Z side is the chest's front).
            var direction = GameRandom.InsideUnitSphere + new Vector3(0f, 0.6f, 0f);
            velocities[i] = Maths.Normalised(direction) * Speed * GameRandom.Range(0.5f, 1f);
        }
        SceneObject.Destroy(SceneObject, Lifetime);
    }

    protected override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        age += dt;
        var left = Maths.Clamp01(1f - age / MathF.Max(Lifetime, 0.01f));
        for (var i = 0; i < drops.Length; i++)
        {
            velocities[i].Y -= Gravity * dt;
            drops[i].LocalPosition += velocities[i] * dt;
            drops[i].LocalScale = sizes[i] * MathF.Sqrt(left);
        }
    }
}
