using System.Numerics;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Game.Frontend;

/// <summary>A piece of clothing: an object of the look, worn on a joint of the rig (its pose is the joint's own space).</summary>
public sealed class Garment
{
    public HumanoidJoint Joint;
    public SceneObject? Item;
}

/// <summary>
/// What one playable character looks like on the humanoid rig of the person it belongs to: the colours
/// of skin, hair and clothes, a broader or slighter build, and clothes worn on the joints. It dresses
/// the rig while it is switched on and takes its build and clothes back off when switched off, so the
/// same look serves the menu's carousel and the player in the levels.
/// </summary>
public sealed class CharacterLook : Behaviour
{
    public Colour SkinColour = new(0.87f, 0.68f, 0.53f);
    public Colour HairColour = new(0.13f, 0.09f, 0.06f);
    public Colour ShirtColour = new(0.22f, 0.36f, 0.62f);
    public Colour TrousersColour = new(0.16f, 0.16f, 0.2f);
    public Colour ShoesColour = new(0.1f, 0.08f, 0.07f);

    /// <summary>Width of shoulders, chest and hips, 1 for the rig as built.</summary>
    public float Broadness = 1f;

    /// <summary>Thickness of the limbs and depth of the body, 1 for the rig as built.</summary>
    public float Bulk = 1f;

    public float HeadSize = 1f;

    /// <summary>Hides the rig's hair (a shaved head, or a hood over it).</summary>
    public bool Bald;

    public Garment[] Clothes = [];

    private static readonly HumanoidJoint[] Torso = [HumanoidJoint.Hips, HumanoidJoint.Spine, HumanoidJoint.Chest];
    private static readonly HumanoidJoint[] Limbs =
    [
        HumanoidJoint.LeftUpperArm, HumanoidJoint.LeftLowerArm, HumanoidJoint.RightUpperArm, HumanoidJoint.RightLowerArm,
        HumanoidJoint.LeftUpperLeg, HumanoidJoint.LeftLowerLeg, HumanoidJoint.RightUpperLeg, HumanoidJoint.RightLowerLeg,
    ];
    private static readonly HumanoidJoint[] SideJoints =
        [HumanoidJoint.LeftUpperArm, HumanoidJoint.RightUpperArm, HumanoidJoint.LeftUpperLeg, HumanoidJoint.RightUpperLeg];

    private HumanoidRig? dressed;

    /// <summary>The rig being dressed, while this look is on one.</summary>
    public HumanoidRig? Rig => dressed;

    /// <summary>
    /// The rig of the person a part belongs to: the nearest one found going up from the part, in each
    /// object on the way or below it (the player's body may be a child beside the look).
    /// </summary>
    public static HumanoidRig? RigOf(Transform part)
    {
        for (var t = part.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponentInChildren<HumanoidRig>() is { } rig) return rig;
        }
        return null;
    }

    protected override void OnEnabled()
    {
        if (RigOf(Transform) is not { } rig)
        {
            Log.Warning($"{this}: no humanoid rig to dress.");
            return;
        }
        dressed = rig;
        rig.SkinColour = SkinColour;
        rig.HairColour = HairColour;
        rig.ShirtColour = ShirtColour;
        rig.TrousersColour = TrousersColour;
        rig.ShoesColour = ShoesColour;
        rig.Build();
        Reshape(rig, Broadness, Bulk, HeadSize);
        SetHair(rig, !Bald);
        foreach (var garment in Clothes)
        {
            garment.Item?.Transform.SetParent(rig.Joint(garment.Joint), keepWorldPose: false);
        }
    }

    protected override void OnDisabled()
    {
        if (dressed is not { } rig) return;
        dressed = null;
        if (SceneObject.IsDestroying || rig.SceneObject.IsDestroying) return;
        Reshape(rig, 1f / Broadness, 1f / Bulk, 1f / HeadSize);
        SetHair(rig, true);
        foreach (var garment in Clothes)
        {
            if (garment.Item is { IsDestroying: false } item) item.Transform.SetParent(Transform, keepWorldPose: false);
        }
    }

    // Scales by factors, so that switching the look off divides them out again.
    private static void Reshape(HumanoidRig rig, float broadness, float bulk, float headSize)
    {
        foreach (var joint in Torso) ScaleMesh(rig, joint, new Vector3(broadness, 1f, bulk));
        foreach (var joint in Limbs) ScaleMesh(rig, joint, new Vector3(bulk, 1f, bulk));
        foreach (var joint in SideJoints)
        {
            var pivot = rig.Joint(joint);
            var p = pivot.LocalPosition;
            pivot.LocalPosition = new Vector3(p.X * broadness, p.Y, p.Z);
        }
        var head = rig.Joint(HumanoidJoint.Head);
        head.LocalScale *= headSize;
    }

    private static void ScaleMesh(HumanoidRig rig, HumanoidJoint joint, Vector3 factor)
    {
        if (rig.Joint(joint).Find(HumanoidRig.MeshName) is { } mesh) mesh.LocalScale *= factor;
    }

    private static void SetHair(HumanoidRig rig, bool shown)
    {
        if (rig.Joint(HumanoidJoint.Head).Find(HumanoidRig.HairName)?.SceneObject.GetComponent<MeshRenderer>() is { } hair) hair.Enabled = shown;
    }
}
