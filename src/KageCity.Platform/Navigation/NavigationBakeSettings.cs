namespace KageCity.Platform.Navigation;

/// <summary>
/// The one agent size the walkable grid is baked for. Every agent walks the same grid; an agent's own
/// radius only keeps it apart from other agents.
/// </summary>
public sealed record NavigationBakeSettings
{
    /// <summary>Width of a grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>How far the walkable area keeps from walls and ledges.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height a surface needs above it to be walked on.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Highest rise (kerb, stair) an agent steps up or down between neighbouring cells.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Cells along each side at most; a level wider than this is cut to its middle.</summary>
    public int MaxCellsPerSide { get; init; } = 2048;

    internal ulong Hash()
    {
        var h = new StableHash();
        h.Add(CellSize);
        h.Add(AgentRadius);
        h.Add(AgentHeight);
        h.Add(StepHeight);
        h.Add(MaxCellsPerSide);
        return h.Value;
    }
}
