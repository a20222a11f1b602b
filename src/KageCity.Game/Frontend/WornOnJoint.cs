using KageCity.Platform.Animation;
using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>Rides on a joint of its person's rig (a gun in the hand): moved onto the joint when it starts, keeping its own pose there.</summary>
public sealed class WornOnJoint : Behaviour
{
    public HumanoidJoint Joint = HumanoidJoint.RightHand;

    protected override void OnStart()
    {
        if (CharacterLook.RigOf(Transform) is { } rig) Transform.SetParent(rig.Joint(Joint), keepWorldPose: false);
        else Log.Warning($"{this}: no humanoid rig to hold it.");
    }
}
