using System.Numerics;

namespace KageCity.Platform.Rendering;

/// <summary>What one camera (or the sun's shadow pass) draws this frame; kept and refilled without allocating.</summary>
internal sealed class DrawList
{
    public readonly List<StaticBatch> Batches = new();
    public readonly List<StaticBatch> TransparentBatches = new();
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<MeshRenderer> TransparentMeshes = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<TextLabel> Labels = new();

    /// <summary>Where the camera is, for sorting see-through things back to front.</summary>
    public Vector3 Eye;

    /// <summary>Draw calls for meshes: one per batch chunk and one per dynamic renderer.</summary>
    public int MeshDrawCalls
    {
        get
        {
            var calls = Meshes.Count + TransparentMeshes.Count;
            foreach (var b in Batches) calls += Math.Max(1, b.Gpu.Length);
            foreach (var b in TransparentBatches) calls += Math.Max(1, b.Gpu.Length);
            return calls;
        }
    }

    public void Clear()
    {
        Batches.Clear();
        TransparentBatches.Clear();
        Meshes.Clear();
        TransparentMeshes.Clear();
        Sprites.Clear();
        Lines.Clear();
        Labels.Clear();
    }
}
