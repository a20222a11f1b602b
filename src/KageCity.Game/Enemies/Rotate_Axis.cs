using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// A volume that settles a captive (an object whose name holds "Cousin") when it arrives: it can turn the
/// captive to a set facing and hold it there, and lift the captive's level-fail flag.
/// </summary>
public sealed class Rotate_Axis : Behaviour
{
    public const string CaptiveName = "Cousin";

    public float x;
    public float y;
    public float z;
    public bool isNPCAlone;
    public bool changeRotation;

    protected override void OnTriggerEnter(Collider other)
    {
        var captive = other.SceneObject;
        if (!captive.Name.Contains(CaptiveName, StringComparison.Ordinal)) return;
        if (changeRotation)
        {
            captive.Transform.LocalRotation = Maths.Euler(x, y, z);
            if (captive.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        }
        if (isNPCAlone && captive.GetComponent<NPCScript>() is { } civilian) civilian.levelFailIfKilled = false;
    }
}
