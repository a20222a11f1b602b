using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Rendering;

/// <summary>What static renderers must share to be merged into one mesh.</summary>
internal readonly record struct BatchKey(Colour Colour, int Layer, bool CastShadows, int CellX, int CellZ);

/// <summary>Static renderers of one colour, layer and shadow setting in one cell of the ground, drawn as one mesh.</summary>
internal sealed class StaticBatch
{
    private Vector3 min = new(float.MaxValue);
    private Vector3 max = new(float.MinValue);
    private bool boundsStale;

    public StaticBatch(BatchKey key) => Key = key;

    public BatchKey Key { get; }
    public SlotList<MeshRenderer> Members { get; } = new();
    public bool Dirty { get; set; }
    public bool Transparent => Key.Colour.A < 0.999f;

    /// <summary>The uploaded meshes; owned by the drawing system.</summary>
    internal Raylib_cs.Mesh[] Gpu = Array.Empty<Raylib_cs.Mesh>();

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (boundsStale)
            {
                boundsStale = false;
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
                for (var i = 0; i < Members.Count; i++) Include(Members[i]);
            }
            return (min, max);
        }
    }

    public void Include(MeshRenderer renderer)
    {
        var (a, b) = Primitives.WorldBounds(renderer.Shape, renderer.WorldMatrix);
        min = Vector3.Min(min, a);
        max = Vector3.Max(max, b);
    }

    public void ForgetBounds() => boundsStale = true;

    /// <summary>The merged triangles in the mirrored space, split wherever 16-bit indices would run out.</summary>
    public List<MeshData> Build()
    {
        var chunks = new List<MeshData>();
        var current = new MeshData();
        var colour = MeshData.Pack(Key.Colour);
        for (var i = 0; i < Members.Count; i++)
        {
            var renderer = Members[i];
            var shape = Primitives.Get(renderer.Shape);
            if (current.VertexCount + shape.VertexCount > MeshData.MaxVertices)
            {
                chunks.Add(current);
                current = new MeshData();
            }
            current.Append(shape, Mirror.Matrix(renderer.WorldMatrix), colour);
        }
        if (current.VertexCount > 0) chunks.Add(current);
        return chunks;
    }
}
