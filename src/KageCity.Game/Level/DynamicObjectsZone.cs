using KageCity.Game.Navigation;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Level;

/// <summary>
/// A delivery zone: it counts the dynamic objects (crates) inside it and, whenever an arrival brings the
/// count to the requirement, fires its events and moves the guidance on. A crate taken out and put back
/// fires it again.
/// </summary>
public sealed class DynamicObjectsZone : Behaviour
{
    public List<SceneObject> crates = new();

    /// <summary>Scene data only: nothing adds cars, so a requirement of cars holds only as authored.</summary>
    public List<SceneObject> cars = new();
    public int Requiredcrates;
    public int requiredCars;
    public SceneEvent TriggerEnterEvents = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.Name.Contains(LevelNames.DynamicObjectMark, StringComparison.Ordinal)) return;
        crates.Add(obj);
        CheckRequirement();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var obj = other.SceneObject;
        if (!obj.Name.Contains(LevelNames.DynamicObjectMark, StringComparison.Ordinal)) return;
        Log.Info("Remove Crates");
        crates.Remove(obj);
    }

    private void CheckRequirement()
    {
        if (crates.Count != Requiredcrates || cars.Count != requiredCars) return;
        TriggerEnterEvents.Invoke();
        Engine!.FindObjectOfType<ArrowPath>()?.NextPath();
        ArrowFollow.index++;
    }
}
