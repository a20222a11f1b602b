namespace KageCity.Platform.Navigation;

public enum NavigationPathStatus
{
    /// <summary>No path: none asked for, no walkable ground near the agent, or reset.</summary>
    None,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}
