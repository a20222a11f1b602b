using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Game.Navigation;

/// <summary>
/// Lays a trail of arrows to the current destination: its object walks there on the navigation grid and
/// drops an arrow about every half second until it is within 3 units; every arrow points at the
/// destination. Moving on to the next destination clears the trail. Past the end of the list the trail
/// stays on the last destination.
/// </summary>
public sealed class ArrowNavMeshScript : Behaviour
{
    public const float DropSeconds = 0.5f;
    public const float ArrivedDistance = 3f;
    public const float DropHeight = 0.1f;

    public SceneObject?[] Destinations = [];

    private static readonly SharedValue<int> sharedIndex = new(0);

    /// <summary>The current destination, shared by every trail.</summary>
    public static int index
    {
        get => sharedIndex.Value;
        set => sharedIndex.Value = value;
    }

    public List<SceneObject> arrowList = new();
    public NavigationAgent? agent;
    public SceneObject? Arrow;

    /// <summary>No arrow drop is pending.</summary>
    public bool invokeCall = true;

    // A level loaded again (a restart) lays its trail from the first destination, not from where the last
    // play of it stopped.
    protected override void OnStart()
    {
        agent = GetComponent<NavigationAgent>();
        index = 0;
    }

    protected override void OnFrame()
    {
        if (Current() is not { } destination || destination.IsDestroyed) return;
        var goal = destination.Transform.Position;
        for (var i = 0; i < arrowList.Count; i++)
        {
            if (!arrowList[i].IsDestroyed) arrowList[i].Transform.LookAt(goal);
        }
        agent?.SetDestination(goal);
        if (Vector3.Distance(Transform.Position, goal) >= ArrivedDistance && invokeCall)
        {
            invokeCall = false;
            CallLater(nameof(GenerateArrow), DropSeconds);
        }
    }

    /// <summary>Drops an arrow where the object stands. A delayed call.</summary>
    public void GenerateArrow()
    {
        if (Arrow is not null)
        {
            var arrow = SceneObject.Instantiate(Arrow, Transform.Position + new Vector3(0f, DropHeight, 0f), Arrow.Transform.Rotation);
            arrowList.Add(arrow);
        }
        invokeCall = true;
    }

    /// <summary>Moves on to the next destination and clears the arrows dropped so far (scene wiring).</summary>
    public void changeIndex()
    {
        index++;
        foreach (var arrow in arrowList)
        {
            Log.Info("destroyG");
            SceneObject.Destroy(arrow);
        }
        arrowList = new List<SceneObject>();
    }

    /// <summary>The same as <see cref="changeIndex"/>.</summary>
    public void DisableCurrentPath() => changeIndex();

    private SceneObject? Current() => Destinations.Length > 0 ? Destinations[Math.Clamp(index, 0, Destinations.Length - 1)] : null;
}
