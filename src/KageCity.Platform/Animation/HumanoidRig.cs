using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Animation;

/// <summary>The joints of <see cref="HumanoidRig"/>; each is a child object of that name.</summary>
public enum HumanoidJoint
{
    Hips, Spine, Chest, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>
/// A person built from primitives, about 1.8 m tall, standing on its object's origin and facing +Z.
/// Each joint is a child object named after <see cref="HumanoidJoint"/> (Hips/Spine/Chest/RightUpperArm/
/// RightLowerArm/RightHand ...) whose origin is the pivot, so a trigger collider added to "RightHand"
/// or "LeftFoot" rides with the hand or foot. The drawn part of each joint is its child "Mesh", so
/// that scaling it leaves the joints below alone. An AnimationController on the same object poses it.
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    public const string MeshName = "Mesh";
    public const string HairName = "Hair";

    public Colour SkinColour = new(0.87f, 0.68f, 0.53f);
    public Colour HairColour = new(0.13f, 0.09f, 0.06f);
    public Colour ShirtColour = new(0.22f, 0.36f, 0.62f);
    public Colour TrousersColour = new(0.16f, 0.16f, 0.2f);
    public Colour ShoesColour = new(0.1f, 0.08f, 0.07f);

    public static readonly string[] JointNames = Enum.GetNames<HumanoidJoint>();

    private enum Part { Skin, Shirt, Trousers, Shoes }

    private readonly record struct JointShape(
        HumanoidJoint Joint, HumanoidJoint? Parent, Vector3 Pivot,
        PrimitiveShape Shape, Part Part, Vector3 MeshCentre, Vector3 MeshScale);

    private static readonly JointShape[] Layout = BuildLayout();

    private Transform?[] joints = new Transform?[JointNames.Length];

    public bool IsBuilt { get; private set; }

    /// <summary>The joint's object, building the rig first if need be.</summary>
    public Transform Joint(HumanoidJoint joint)
    {
        if (!IsBuilt) Build();
        return joints[(int)joint]!;
    }

    /// <summary>
    /// Creates the joints and their meshes that do not exist yet and colours all of them. Joints
    /// already present (from a scene file, or a copied character) are kept with their children.
    /// </summary>
    public void Build()
    {
        foreach (var part in Layout)
        {
            var parent = part.Parent is { } p ? joints[(int)p]! : Transform;
            var name = JointNames[(int)part.Joint];
            var joint = parent.Find(name);
            if (joint is null)
            {
                joint = Child(parent, name);
                joint.LocalPosition = part.Pivot;
            }
            joints[(int)part.Joint] = joint;
            Dress(joint, MeshName, part.Shape, ColourOf(part.Part), part.MeshCentre, part.MeshScale);
        }

        var head = joints[(int)HumanoidJoint.Head]!;
        Dress(head, HairName, PrimitiveShape.Sphere, HairColour, new Vector3(0f, 0.17f, -0.015f), new Vector3(0.25f, 0.15f, 0.26f));

        IsBuilt = true;
        GetComponent<AnimationController>()?.Rebind();
    }

    protected internal override void OnWake()
    {
        if (!IsBuilt) Build();
    }

    private Colour ColourOf(Part part) => part switch
    {
        Part.Skin => SkinColour,
        Part.Shirt => ShirtColour,
        Part.Trousers => TrousersColour,
        _ => ShoesColour,
    };

    private static Transform Child(Transform parent, string name)
    {
        var obj = new SceneObject(name) { Layer = parent.SceneObject.Layer, Tag = parent.SceneObject.Tag };
        obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj.Transform;
    }

    private static void Dress(Transform joint, string name, PrimitiveShape shape, Colour colour, Vector3 centre, Vector3 scale)
    {
        var mesh = joint.Find(name);
        if (mesh is null)
        {
            mesh = Child(joint, name);
            mesh.LocalPosition = centre;
            mesh.LocalScale = scale;
        }
        var renderer = mesh.SceneObject.GetComponent<MeshRenderer>() ?? mesh.SceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Colour = colour;
    }

    // Primitives are unit sized: a 1 m box, a sphere 1 m across, a capsule 1 m across and 2 m long along Y.
    private static Vector3 Box(float x, float y, float z) => new(x, y, z);
    private static Vector3 Ball(float diameter) => new(diameter);
    private static Vector3 Limb(float thickness, float length) => new(thickness, length / 2f, thickness);

    private static JointShape[] BuildLayout()
    {
        const PrimitiveShape box = PrimitiveShape.Box, ball = PrimitiveShape.Sphere, limb = PrimitiveShape.Capsule;
        var layout = new List<JointShape>
        {
            new(HumanoidJoint.Hips, null, new(0f, 0.95f, 0f), box, Part.Trousers, new(0f, 0f, 0f), Box(0.34f, 0.2f, 0.2f)),
            new(HumanoidJoint.Spine, HumanoidJoint.Hips, new(0f, 0.1f, 0f), box, Part.Shirt, new(0f, 0.1f, 0f), Box(0.3f, 0.2f, 0.18f)),
            new(HumanoidJoint.Chest, HumanoidJoint.Spine, new(0f, 0.2f, 0f), box, Part.Shirt, new(0f, 0.14f, 0f), Box(0.4f, 0.3f, 0.22f)),
            new(HumanoidJoint.Head, HumanoidJoint.Chest, new(0f, 0.3f, 0f), ball, Part.Skin, new(0f, 0.12f, 0f), Ball(0.24f)),
        };
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            HumanoidJoint J(string name) => Enum.Parse<HumanoidJoint>(side + name);
            layout.Add(new(J("UpperArm"), HumanoidJoint.Chest, new(0.25f * x, 0.26f, 0f), limb, Part.Shirt, new(0f, -0.14f, 0f), Limb(0.1f, 0.32f)));
            layout.Add(new(J("LowerArm"), J("UpperArm"), new(0f, -0.28f, 0f), limb, Part.Skin, new(0f, -0.12f, 0f), Limb(0.085f, 0.28f)));
            layout.Add(new(J("Hand"), J("LowerArm"), new(0f, -0.25f, 0f), ball, Part.Skin, new(0f, -0.05f, 0f), Ball(0.1f)));
            layout.Add(new(J("UpperLeg"), HumanoidJoint.Hips, new(0.1f * x, -0.05f, 0f), limb, Part.Trousers, new(0f, -0.21f, 0f), Limb(0.15f, 0.46f)));
            layout.Add(new(J("LowerLeg"), J("UpperLeg"), new(0f, -0.42f, 0f), limb, Part.Trousers, new(0f, -0.2f, 0f), Limb(0.12f, 0.44f)));
            layout.Add(new(J("Foot"), J("LowerLeg"), new(0f, -0.42f, 0f), box, Part.Shoes, new(0f, -0.02f, 0.06f), Box(0.1f, 0.08f, 0.25f)));
        }
        // Listed parents first, so each joint finds its parent already built.
        return layout.ToArray();
    }
}
