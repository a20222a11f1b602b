/*
 * Holds the parent and child links of the scene tree and turns local poses into world poses and
 * back. World getters climb the Parent chain on each read, while world setters convert into the
 * parent's space and end in the local setters. Those call Touch, which raises Version through the
 * whole subtree. SetParent changes the links and pose first and only then lets the SceneObject
 * update its scene and activation.
 */
using System.Numerics;

namespace KageCity.Platform.Core;

/// <summary>
/// Local pose of a scene object relative to its parent. World values are derived on read and
/// inverted on write, so a parent's move carries its children without any bookkeeping.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Each entry has this transform as its Parent, so the list and the Parent property have to
    /// change together. The order is the sibling order, which Find also follows.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        Children = new ListView<Transform>(children);
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children { get; }
    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this pose or of an ancestor's, so that caches (physics, drawing) can tell.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.ToEuler(localRotation);
        set => LocalRotation = Maths.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        // With a parent at (10, 0, 0) and scale 2, writing world (14, 0, 0) stores local (2, 0,
        // 0); reading gives 10 + 2 * 2 = 14 again.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor acts first: the local turn, then the parent's. The setter cancels
        // the parent's turn from the left for the same reason.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Maths.ToEuler(Rotation);
        set => Rotation = Maths.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents would give.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Maths.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so scale comes first and translation
    /// last, the same order as in TransformPoint.
    /// </summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        // Undoes TransformPoint in reverse order: translation, then rotation, then scale.
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDivide(local.X, scale.X), SafeDivide(local.Y, scale.Y), SafeDivide(local.Z, scale.Z));
    }

    /// <summary>
    /// Applies rotation only, so position and scale have no effect on a direction.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Maths.Euler(eulerDegrees);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, turn);
        // The turn stands on the left because its axis is in world space; Rotate puts its turn on
        // the right to use the object's own axes.
        Rotation = turn * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Maths.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under a new parent (or to the root). With keepWorldPose the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so this also refuses making a transform its
        // own parent. A cycle would make the loops that climb Parent run forever.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Path}' cannot become a child of its own descendant.");
        }

        // World values depend on Parent, so they must be read before the links change.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        // A detached object (a fresh copy) was not active anywhere, so joining a live parent wakes it.
        var wasActive = SceneObject.IsLive && SceneObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        var oldScene = SceneObject.Scene;
        Parent = parent;
        parent?.children.Add(this);

        if (keepWorldPose)
        {
            // These setters convert through the new Parent, so they must run after it is assigned.
            // Without keepWorldPose the local values stay and the world pose follows the new
            // parent.
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent of scale 2 becomes a local scale of 3.
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }

        Touch();
        // Comes last so that whatever the activation change sets off sees the final parent and
        // pose.
        SceneObject.OnParentChanged(oldScene, wasActive);
    }

    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children only, and the first sibling of that name
        // wins. Empty parts are dropped, so "/a//b" equals "a/b" and an empty path returns this
        // transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A transform without a parent gives -1.
    /// </summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        // The limit is the count after removal: with three children, index 5 becomes 2, the last
        // place. The pose is unchanged, so Version does not rise.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>
    /// Only the list entry goes; the child's own Parent stays set, so its path and world pose can
    /// still be worked out.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void CopyLocalPose(Transform from)
    {
        // Writes the fields directly so that the subtree is touched once instead of three times.
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        Touch();
    }

    private void Touch()
    {
        // One operation may raise this several times, as SetParent does when it keeps the world
        // pose, so compare versions for equality and don't count changes.
        Version++;
        foreach (var child in children) child.Touch();
    }

    /// <summary>
    /// A scale of nearly zero cannot be undone; 0 keeps infinities and NaN out of the stored pose.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
