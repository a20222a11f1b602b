using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Tests.Physics;

/// <summary>Colliders of random sizes and turns, the same for the same seed, for checking closed-form answers against the general search.</summary>
internal static class RandomShapes
{
    /// <summary>A sphere, a box or (any other kind) a capsule on an object at the origin, its centre a little off the object's.</summary>
    public static SceneObject RandomShape(PhysicsScene scene, string name, string kind, Random random, float largestRadius, float smallestSide)
    {
        var obj = scene.Object(name, Vector3.Zero);
        switch (kind)
        {
            case "sphere":
                obj.AddComponent<SphereCollider>().Radius = Next(random, 0.2f, largestRadius);
                break;
            case "box":
                obj.AddComponent<BoxCollider>().Size = new Vector3(Next(random, smallestSide, 1.5f), Next(random, smallestSide, 1.5f), Next(random, smallestSide, 1.5f));
                break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = Next(random, 0.15f, 0.4f);
                capsule.Height = Next(random, 1f, 2f);
                capsule.Direction = random.Next(3);
                break;
        }
        obj.GetComponent<Collider>()!.Center = new Vector3(Next(random, -0.2f, 0.2f), Next(random, -0.2f, 0.2f), 0);
        return obj;
    }

    public static Quaternion RandomTurn(Random random) =>
        Maths.Euler(Next(random, 0, 360), Next(random, 0, 360), Next(random, 0, 360));

    public static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
