using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// Walks a character round a circuit of waypoints with its steering and navigation agent, in a loop or
/// once. The brains switch it off when they fight or die and on again when they go back to watching; each
/// time it is switched on it starts again at waypoint 0.
/// </summary>
public sealed class RunCirclesNavMesh : Behaviour
{
    public const float WaypointReach = 1f;
    public const float ArrivalGuard = 2f;

    /// <summary>Navigation speed while walking the circuit, as a share of the character's run speed.</summary>
    public float speed = 0.5f;
    public bool repeatWaypoints = true;
    public bool allowStop;
    public SceneObject[] waypoint = Array.Empty<SceneObject>();
    public int previousWaypoint;
    public int currentWaypoint;
    public int stopWaypoint;
    public bool triggerHit;
    public NavigationAgent? nma;
    public SteeringComponent? aicc;

    private Wait? guardWait;

    protected override void OnEnabled() => Restart();

    protected override void OnStart() => Restart();

    private void Restart()
    {
        // The agent and steering are authored; a walker placed without them uses its own object's.
        nma ??= GetComponent<NavigationAgent>();
        aicc ??= GetComponent<SteeringComponent>();
        previousWaypoint = currentWaypoint = 0;
        if (nma is not null)
        {
            nma.SpeedShare = speed;
            nma.StoppingDistance = WaypointReach;
        }
        SteerAt(0);
    }

    protected override void OnPhysicsStep()
    {
        if (nma is null || triggerHit || !nma.WithinStoppingDistance) return;
        triggerHit = true;
        var last = waypoint.Length - 1;
        if (repeatWaypoints)
        {
            if (currentWaypoint < last)
            {
                previousWaypoint = currentWaypoint;
                currentWaypoint++;
            }
            else
            {
                previousWaypoint = last;
                currentWaypoint = 0;
            }
            SteerAt(currentWaypoint);
        }
        else if (currentWaypoint >= last)
        {
            if (aicc is not null) aicc.Target = null;
            Enabled = false;
            if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        }
        else
        {
            previousWaypoint = currentWaypoint;
            if (allowStop)
            {
                SteerAt(stopWaypoint);
                Enabled = false;
            }
            else
            {
                currentWaypoint++;
                SteerAt(currentWaypoint);
            }
        }
        StartSequence(nameof(ResetTriggerHit));
    }

    /// <summary>Scene wiring: a one-way circuit stops at the stop waypoint on the next arrival.</summary>
    public void isStop(bool no) => allowStop = no;

    /// <summary>Scene wiring: the waypoint to stop at.</summary>
    public void SetStopPoint(int no) => stopWaypoint = no;

    /// <summary>Two arrivals within 2 s advance the circuit once. It runs out even when the walker was switched off.</summary>
    public IEnumerator ResetTriggerHit()
    {
        yield return guardWait ??= Wait.Seconds(ArrivalGuard);
        triggerHit = false;
    }

    private void SteerAt(int index)
    {
        if (aicc is null) return;
        aicc.Target = (uint)index < (uint)waypoint.Length ? waypoint[index]?.Transform : null;
    }
}
