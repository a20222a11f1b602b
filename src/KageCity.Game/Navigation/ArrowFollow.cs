using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Game.Navigation;

/// <summary>
/// The pointer over the player's head: it turns about the vertical axis towards the current objective.
/// Zones move the shared index on; an objective cleared to none leaves the pointer where it last pointed.
/// Past the end of the list the pointer stays on the last objective.
/// </summary>
public sealed class ArrowFollow : Behaviour
{
    /// <summary>The objectives in order; an entry may be cleared to none.</summary>
    public Transform?[] target = [];

    private static readonly SharedValue<int> sharedIndex = new(0);

    /// <summary>The current objective, shared by every pointer; 0 again whenever a pointer starts.</summary>
    public static int index
    {
        get => sharedIndex.Value;
        set => sharedIndex.Value = value;
    }

    protected override void OnStart() => index = 0;

    protected override void OnFrame()
    {
        if (Current() is not { } objective || objective.SceneObject.IsDestroyed) return;
        var at = objective.Position;
        Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
    }

    /// <summary>Points at the next objective (scene wiring).</summary>
    public void arrowSet() => index++;

    /// <summary>Clears the current objective, so that the pointer stops turning (scene wiring).</summary>
    public void disableArrow()
    {
        if (target.Length > 0) target[Slot()] = null;
    }

    private Transform? Current() => target.Length > 0 ? target[Slot()] : null;

    private int Slot() => Math.Clamp(index, 0, target.Length - 1);
}
