namespace KageCity.Platform.Rendering;

/// <summary>
/// Sorts static renderers into batches by colour, layer, shadow casting and a coarse ground cell (so that
/// cameras can still skip what they do not see). Changed batches wait in Dirty until the drawing
/// system has rebuilt them.
/// </summary>
internal sealed class StaticBatcher
{
    public const float CellSize = 64f;

    private readonly Dictionary<BatchKey, StaticBatch> byKey = new();
    private readonly List<StaticBatch> batches = new();
    private readonly List<StaticBatch> dirty = new();

    public IReadOnlyList<StaticBatch> Batches => batches;
    public IReadOnlyList<StaticBatch> Dirty => dirty;

    public void Add(MeshRenderer renderer)
    {
        var position = renderer.WorldMatrix.Translation;
        var key = new BatchKey(renderer.Colour, renderer.SceneObject.Layer, renderer.CastShadows,
            (int)MathF.Floor(position.X / CellSize), (int)MathF.Floor(position.Z / CellSize));
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new StaticBatch(key);
            byKey.Add(key, batch);
            batches.Add(batch);
        }
        batch.Members.Add(renderer);
        batch.Include(renderer);
        renderer.Batch = batch;
        MarkDirty(batch);
    }

    public void Remove(MeshRenderer renderer)
    {
        var batch = renderer.Batch;
        if (batch is null) return;
        batch.Members.Remove(renderer);
        batch.ForgetBounds();
        renderer.Batch = null;
        MarkDirty(batch);
    }

    /// <summary>Every batch is to be built again (a window arrived after the scene was loaded).</summary>
    public void MarkAllDirty()
    {
        foreach (var batch in batches) MarkDirty(batch);
    }

    /// <summary>Called once the dirty batches have been rebuilt; batches left empty go.</summary>
    public void ClearDirty()
    {
        foreach (var batch in dirty)
        {
            batch.Dirty = false;
            if (batch.Members.Count > 0) continue;
            byKey.Remove(batch.Key);
            batches.Remove(batch);
        }
        dirty.Clear();
    }

    private void MarkDirty(StaticBatch batch)
    {
        if (batch.Dirty) return;
        batch.Dirty = true;
        dirty.Add(batch);
    }
}
