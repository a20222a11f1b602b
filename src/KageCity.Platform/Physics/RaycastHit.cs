using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>What a ray, sphere or line cast met first: the collider, the point, the surface normal and the distance travelled.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? collider;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>False for the empty record a cast leaves when it meets nothing.</summary>
    public bool HasHit => collider is not null;

    public Collider Collider => collider ?? throw new InvalidOperationException("The cast met nothing.");
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => collider?.AttachedRigidbody;

    public override string ToString() => collider is null ? "no hit" : $"{collider} at {Point} (distance {Distance})";
}
