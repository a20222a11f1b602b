using System.Collections;
using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Navigation;

/// <summary>
/// Follows paths on the scene's walkable grid: give it a destination and it plans a path of corners
/// and walks its object along them at its speed, stopping within its stopping distance of the end.
///
/// Who moves what: the agent moves its object's position, unless UpdatePosition is off, when it only
/// plans, reports and takes its position from the transform. It turns the object to face its way
/// (UpdateRotation) unless a LocomotionComponent is enabled on the object, which then does the turning
/// and the animation. Someone else moving the transform (a script, a push by physics) is taken as the
/// agent's new position at its next step.
///
/// Agents move in the navigation system's physics step, after every behaviour's OnPhysicsStep: a
/// destination set in OnPhysicsStep is walked in the same step. Paths are planned at once, so
/// RemainingDistance and PathCorners are valid straight after SetDestination.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    /// <summary>Top walking speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>
    /// The character's full run speed in metres per second, one per character template. The game gives every
    /// navigation speed as a share of it (0.5 walks, 0.8 chases, 1 runs): <see cref="SpeedShare"/> turns a share
    /// into metres per second through <see cref="CharacterSpeed"/>, as the character controller does.
    /// </summary>
    public float RunSpeed = 3.5f;

    /// <summary>How fast the agent speeds up and brakes, in metres per second per second. It turns onto each new leg at once.</summary>
    public float Acceleration = 8f;

    /// <summary>How fast the body turns to face its way, in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far (along the path) from the end of its path.</summary>
    public float StoppingDistance;

    /// <summary>How far other agents keep from this one's centre.</summary>
    public float Radius = 0.4f;

    /// <summary>Slow down before the end of the path instead of stopping dead.</summary>
    public bool AutoBraking = true;

    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    // A destination that moves less than this (or a twentieth of the way still to go) keeps the path,
    // and one that keeps moving a little is planned again twice a second.
    private const float MinRepathDistance = 0.25f;
    private const float RepathFraction = 0.05f;
    private const float RefreshDistance = 0.05f;
    private const float RefreshInterval = 0.5f;
    // An agent that has arrived walks again once it is this much further than its stopping distance,
    // so that "remaining distance within the stopping distance" soon holds again after a push.
    private const float ArrivalSlack = 0.05f;
    private const float RepathCooldown = 0.25f;
    private const float WarpSnapDistance = 2f;

    private readonly List<Vector3> corners = new();
    private CornerList? cornerList;
    private int nextCorner;
    private NavigationPathStatus status;
    private Vector3 destination;
    private bool hasDestination;
    private Vector3 plannedDestination;
    private Vector3 plannedFrom;

    private NavigationSystem? system;
    private NavigationGrid? grid;
    private Vector3 position;
    private int surface = -1;
    private int column = -1;
    private Vector3 known;
    private bool hasKnown;

    private float currentSpeed;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private Vector2 heading;
    private bool arrived;
    private bool arrivedInCrowd;
    private float repathWait;
    private float sincePlan;

    /// <summary>Set by the crowd pass: touching an agent that holds a place nearer to about the same destination.</summary>
    internal bool QueuedBehindArrived;

    /// <summary>The enabled locomotion component that turns this object, if any.</summary>
    internal LocomotionComponent? Locomotion;

    // ---- what game code reads and sets ----

    /// <summary>The last destination asked for (the agent's position if none was).</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The top speed as a share of the character's full run speed; setting it sets <see cref="Speed"/>.</summary>
    public float SpeedShare
    {
        get => CharacterSpeed.Share(Speed, RunSpeed);
        set => Speed = CharacterSpeed.MetresPerSecond(value, RunSpeed);
    }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => status != NavigationPathStatus.None;
    public NavigationPathStatus PathStatus => status;

    /// <summary>True once the agent has stopped at the end of its path (or as near as other agents there let it).</summary>
    public bool HasArrived => HasPath && arrived;

    /// <summary>Distance along the path (on the ground plan) from the agent to the end; infinite without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return float.PositiveInfinity;
            var d = FlatDistance(position, corners[nextCorner]);
            for (var i = nextCorner; i < corners.Count - 1; i++) d += FlatDistance(corners[i], corners[i + 1]);
            return d;
        }
    }

    /// <summary>
    /// The remaining distance is at most the stopping distance, give or take the little an agent stops short
    /// of it: braking to a halt at the stopping distance leaves it a hair's breadth further, and that is there.
    /// </summary>
    public bool WithinStoppingDistance => RemainingDistance <= StoppingDistance + ArrivalSlack;

    /// <summary>The path from the agent's position through the corners still ahead to the end; empty without a path.</summary>
    public IReadOnlyList<Vector3> PathCorners => cornerList ??= new CornerList(this);

    /// <summary>The velocity the agent moves at (zero when parked or when it does not move its object).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Where the agent wants to go and how fast, even when it does not move its object itself.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>The corner the agent is heading for, or its position without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? corners[nextCorner] : position;

    /// <summary>The agent's position as it last stepped.</summary>
    public Vector3 Position => grid is null ? Transform.Position : position;

    /// <summary>True when the agent stands on the walkable grid.</summary>
    public bool IsOnGrid => grid is not null && grid.IsWalkableSurface(surface);

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        if (!IsActiveAndEnabled || system is null) return false;
        Sync(system.Grid);
        if (HasPath)
        {
            var threshold = MathF.Max(MinRepathDistance, RepathFraction * FlatDistance(position, target));
            var moved = Vector3.Distance(target, plannedDestination);
            var startMoved = !UpdatePosition && FlatDistance(position, plannedFrom) > threshold;
            var stale = sincePlan >= RefreshInterval && moved > RefreshDistance;
            if (!startMoved && !stale && moved <= threshold) return true;
        }
        return Plan();
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        status = NavigationPathStatus.None;
        arrived = false;
        arrivedInCrowd = false;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Moves the agent at once to the walkable point nearest to a position, within a couple of metres, and
    /// plans its path again from there. With no walkable ground that near, the warp fails: the agent stays
    /// where it is, keeps its path, and the answer is false.
    /// </summary>
    public bool Warp(Vector3 target)
    {
        if (!IsActiveAndEnabled || system is null)
        {
            Transform.Position = target;
            return false;
        }
        var g = system.Grid;
        var s = g.FindNearestWalkable(target, -1, WarpSnapDistance, out var onGrid);
        // Put on a roof or far off the map, the agent could never walk back onto the grid.
        if (s < 0) return false;
        grid = g;
        Place(onGrid, s);
        Transform.Position = position;
        known = Transform.Position;
        hasKnown = true;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        if (HasPath) Plan();
        return true;
    }

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        system = Engine!.GetSystem<NavigationSystem>();
        system.Register(this);
        grid = null;
        hasKnown = false;
    }

    protected internal override void OnDisabled()
    {
        system?.Unregister(this);
        ResetPath();
    }

    // ---- the step, called by the navigation system ----

    internal bool IsMoving => currentSpeed > 1e-3f;
    internal Vector3 PathEnd => HasPath ? corners[^1] : position;
    internal Vector2 Heading => heading;
    internal float Mobility => !UpdatePosition ? 0f : IsMoving ? 1f : 0.25f;

    internal void Simulate(float dt, NavigationGrid g)
    {
        Sync(g);
        repathWait = MathF.Max(0f, repathWait - dt);
        sincePlan += dt;
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        if (!HasPath)
        {
            currentSpeed = 0f;
            return;
        }

        var remaining = RemainingDistance;
        UpdateArrival(remaining);
        var wanted = arrived || IsStopped || Speed <= 0f ? 0f : Speed;
        if (wanted > 0f && AutoBraking && Acceleration > 0f)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        }
        var toCorner = Flat(corners[nextCorner] - position);
        if (toCorner.LengthSquared() > 1e-10f) heading = Vector2.Normalize(toCorner);
        desiredVelocity = new Vector3(heading.X, 0f, heading.Y) * (arrived || IsStopped ? 0f : MathF.Max(Speed, 0f));

        if (!UpdatePosition)
        {
            // Someone else walks the object: only keep the corners ahead of it.
            currentSpeed = 0f;
            if (nextCorner < corners.Count - 1 && toCorner.Length() <= MathF.Max(Radius, g.CellSize)) nextCorner++;
            return;
        }

        currentSpeed = wanted < currentSpeed || Acceleration <= 0f ? wanted : MathF.Min(wanted, currentSpeed + Acceleration * dt);
        var travel = MathF.Min(currentSpeed * dt, MathF.Max(0f, remaining - StoppingDistance));
        if (travel <= 0f) return;
        var before = position;
        FollowPath(travel);
        var moved = Flat(position - before);
        velocity = new Vector3(heading.X, 0f, heading.Y) * (moved.Length() / dt);
    }

    private void UpdateArrival(float remaining)
    {
        if (arrived)
        {
            var stillThere = remaining <= StoppingDistance + ArrivalSlack;
            // A place in a queue is kept while the one ahead stays; when it goes, close up.
            if (!stillThere && !(arrivedInCrowd && QueuedBehindArrived)) arrived = arrivedInCrowd = false;
            return;
        }
        if (remaining <= StoppingDistance + 1e-3f)
        {
            arrived = true;
        }
        else if (QueuedBehindArrived && nextCorner == corners.Count - 1)
        {
            arrived = arrivedInCrowd = true;
        }
    }

    private void FollowPath(float travel)
    {
        var firstCorner = nextCorner;
        var x = position.X;
        var z = position.Z;
        while (travel > 1e-6f)
        {
            var corner = corners[nextCorner];
            var to = new Vector2(corner.X - x, corner.Z - z);
            var d = to.Length();
            if (d <= travel)
            {
                x = corner.X;
                z = corner.Z;
                travel -= d;
                if (d > 1e-6f) heading = to / d;
                if (nextCorner == corners.Count - 1) break;
                nextCorner++;
            }
            else
            {
                heading = to / d;
                x += heading.X * travel;
                z += heading.Y * travel;
                travel = 0f;
            }
        }
        if (!MoveTo(x, z, walkableOnly: false))
        {
            // The way ahead is shut (the grid changed, or the agent was pushed aside): plan again.
            nextCorner = firstCorner;
            currentSpeed = 0f;
            TryReplan();
        }
    }

    /// <summary>Moves over the grid to a point, keeping track of the surface underfoot. False when the way is shut.</summary>
    internal bool MoveTo(float x, float z, bool walkableOnly)
    {
        var g = grid!;
        if (surface < 0)
        {
            position.X = x;
            position.Z = z;
            var floor = g.FindFloor(position);
            if (floor >= 0) Place(new Vector3(x, g.Height[floor], z), floor);
            return true;
        }
        var s = g.Walk(surface, position.X, position.Z, x, z, walkableOnly && g.IsWalkableSurface(surface));
        if (s < 0) return false;
        position = new Vector3(x, g.Height[s], z);
        surface = s;
        var newColumn = g.SurfaceColumn[s];
        if (newColumn != column)
        {
            column = newColumn;
            if (HasPath && !arrived && !CornerInSight()) TryReplan();
        }
        return true;
    }

    /// <summary>A separation push from the crowd pass; it never pushes an agent off the walkable cells.</summary>
    internal void Push(Vector2 delta)
    {
        if (!MoveTo(position.X + delta.X, position.Z + delta.Y, walkableOnly: true)
            && !MoveTo(position.X + delta.X, position.Z, walkableOnly: true))
        {
            MoveTo(position.X, position.Z + delta.Y, walkableOnly: true);
        }
    }

    /// <summary>Writes the step's pose to the transform.</summary>
    internal void Apply(float dt)
    {
        if (!UpdatePosition) return;
        var t = Transform;
        if ((t.Position - position).LengthSquared() > 1e-12f) t.Position = position;
        if (UpdateRotation && Locomotion is not { IsActiveAndEnabled: true } && IsMoving)
        {
            TurnTowards(t, new Vector3(heading.X, 0f, heading.Y), AngularSpeed * dt);
        }
        known = t.Position;
        hasKnown = true;
    }

    internal static void TurnTowards(Transform t, Vector3 direction, float maxDegrees)
    {
        if (direction.LengthSquared() < 1e-8f) return;
        t.Rotation = Maths.RotateTowards(t.Rotation, Maths.LookRotation(direction), MathF.Max(0f, maxDegrees));
    }

    // ---- keeping track of where the agent is ----

    /// <summary>Takes in a new grid, or a move of the transform by someone else.</summary>
    private void Sync(NavigationGrid g)
    {
        var p = Transform.Position;
        if (!ReferenceEquals(grid, g))
        {
            grid = g;
            Relocate(p);
            if (HasPath) Plan();
            return;
        }
        if (hasKnown && (p - known).LengthSquared() < 1e-10f) return;
        known = p;
        hasKnown = true;
        if (surface >= 0 && FlatDistance(p, position) < 1f)
        {
            var s = g.Walk(surface, position.X, position.Z, p.X, p.Z, walkableOnly: false);
            if (s >= 0 && MathF.Abs(g.Height[s] - p.Y) <= g.Settings.AgentHeight)
            {
                position = p;
                surface = s;
                column = g.SurfaceColumn[s];
                return;
            }
        }
        Relocate(p);
    }

    private void Relocate(Vector3 p)
    {
        var s = grid!.FindFloor(p);
        // An object dropped in above the ground lands on it.
        Place(s >= 0 && UpdatePosition ? p with { Y = grid.Height[s] } : p, s);
        known = p;
        hasKnown = true;
    }

    private void Place(Vector3 p, int s)
    {
        position = p;
        surface = s;
        column = s >= 0 ? grid!.SurfaceColumn[s] : -1;
    }

    private bool CornerInSight()
    {
        var g = grid!;
        if (!g.IsWalkableSurface(surface)) return true;
        var corner = corners[nextCorner];
        var s = g.Walk(surface, position.X, position.Z, corner.X, corner.Z, walkableOnly: true);
        return s >= 0 && MathF.Abs(g.Height[s] - corner.Y) <= g.Settings.StepHeight;
    }

    private void TryReplan()
    {
        if (repathWait > 0f) return;
        repathWait = RepathCooldown;
        Plan();
    }

    private bool Plan()
    {
        status = system!.PlanPath(position, surface, destination, corners);
        plannedDestination = destination;
        plannedFrom = position;
        sincePlan = 0f;
        nextCorner = corners.Count > 1 ? 1 : 0;
        arrived = arrivedInCrowd = false;
        if (status == NavigationPathStatus.None)
        {
            corners.Clear();
            currentSpeed = 0f;
            return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();

    /// <summary>The agent's position followed by the corners still ahead, without copying them.</summary>
    private sealed class CornerList : IReadOnlyList<Vector3>
    {
        private readonly NavigationAgent agent;

        public CornerList(NavigationAgent agent) => this.agent = agent;

        public int Count => agent.HasPath ? agent.corners.Count - agent.nextCorner + 1 : 0;

        public Vector3 this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return index == 0 ? agent.Position : agent.corners[agent.nextCorner + index - 1];
            }
        }

        public IEnumerator<Vector3> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
