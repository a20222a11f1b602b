using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Navigation;

/// <summary>A static solid collider in world space, as the grid bake sees it.</summary>
internal readonly struct NavigationShape
{
    public enum ShapeKind : byte { Box, Sphere, VerticalCapsule }

    public readonly ShapeKind Kind;
    public readonly Vector3 Centre;

    // Box: the three half axes in world space. Sphere and capsule: Radius, and for the capsule the
    // heights of the centres of its two end spheres.
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly float Radius;
    public readonly float Low;
    public readonly float High;

    public readonly Vector3 Min;
    public readonly Vector3 Max;

    private NavigationShape(ShapeKind kind, Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 axisZ, float radius, float low, float high)
    {
        Kind = kind;
        Centre = centre;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Radius = radius;
        Low = low;
        High = high;
        if (kind == ShapeKind.Box)
        {
            var extent = Abs(axisX) + Abs(axisY) + Abs(axisZ);
            Min = centre - extent;
            Max = centre + extent;
        }
        else
        {
            Min = new Vector3(centre.X - radius, low - radius, centre.Z - radius);
            Max = new Vector3(centre.X + radius, high + radius, centre.Z + radius);
        }
    }

    public static NavigationShape Box(Vector3 centre, Quaternion rotation, Vector3 halfSize) => new(
        ShapeKind.Box, centre,
        Vector3.Transform(new Vector3(halfSize.X, 0f, 0f), rotation),
        Vector3.Transform(new Vector3(0f, halfSize.Y, 0f), rotation),
        Vector3.Transform(new Vector3(0f, 0f, halfSize.Z), rotation),
        0f, 0f, 0f);

    public static NavigationShape Sphere(Vector3 centre, float radius) =>
        new(ShapeKind.Sphere, centre, default, default, default, radius, centre.Y, centre.Y);

    public static NavigationShape VerticalCapsule(Vector3 centre, float radius, float halfSegment) =>
        new(ShapeKind.VerticalCapsule, centre, default, default, default, radius, centre.Y - halfSegment, centre.Y + halfSegment);

    /// <summary>The shape of a collider, or false for one that has no volume.</summary>
    public static bool TryFrom(Collider collider, out NavigationShape shape)
    {
        var t = collider.Transform;
        var scale = Abs(t.LossyScale);
        var rotation = t.Rotation;
        var centre = t.TransformPoint(collider.Center);
        switch (collider)
        {
            case BoxCollider box:
            {
                var half = Abs(box.Size) * scale * 0.5f;
                shape = Box(centre, rotation, half);
                return half.X > 0f && half.Y > 0f && half.Z > 0f;
            }
            case SphereCollider sphere:
            {
                var radius = MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                shape = Sphere(centre, radius);
                return radius > 0f;
            }
            case CapsuleCollider capsule:
            {
                var axis = Math.Clamp(capsule.Direction, 0, 2);
                var along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
                var across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
                var radius = MathF.Abs(capsule.Radius) * across;
                var halfLength = MathF.Max(MathF.Abs(capsule.Height) * along * 0.5f, radius);
                var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                var worldAxis = Vector3.Transform(localAxis, rotation);
                if (MathF.Abs(worldAxis.Y) > 0.9999f)
                {
                    shape = VerticalCapsule(centre, radius, halfLength - radius);
                }
                else
                {
                    // A lying capsule (a log, a pipe) is baked as the box around it.
                    var half = new Vector3(radius);
                    if (axis == 0) half.X = halfLength;
                    else if (axis == 1) half.Y = halfLength;
                    else half.Z = halfLength;
                    shape = Box(centre, rotation, half);
                }
                return radius > 0f;
            }
            default:
                shape = default;
                return false;
        }
    }

    public void AddTo(ref StableHash hash)
    {
        hash.Add((byte)Kind);
        Add(ref hash, Centre);
        Add(ref hash, AxisX);
        Add(ref hash, AxisY);
        Add(ref hash, AxisZ);
        hash.Add(Radius);
        hash.Add(Low);
        hash.Add(High);
    }

    private static void Add(ref StableHash hash, Vector3 v)
    {
        hash.Add(v.X);
        hash.Add(v.Y);
        hash.Add(v.Z);
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>
    /// The static solid colliders of the live scenes. A collider counts when it is enabled on an active
    /// object with no rigid body on it or a parent (those move), is not a trigger (nothing stands on a
    /// trigger), and is not on an agent (an agent never blocks its own way).
    /// </summary>
    public static void CollectStatic(Engine engine, List<NavigationShape> shapes)
    {
        foreach (var root in engine.ActiveScene.Roots) Collect(root, shapes);
        foreach (var root in engine.PersistentScene.Roots) Collect(root, shapes);
    }

    private static void Collect(SceneObject obj, List<NavigationShape> shapes)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.IsDestroying) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Everything under a body or an agent moves with it.
            if (components[i] is Rigidbody or NavigationAgent && !components[i].IsDestroyed) return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Enabled: true, IsTrigger: false, IsDestroyed: false } collider && TryFrom(collider, out var shape))
            {
                shapes.Add(shape);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, shapes);
    }
}
