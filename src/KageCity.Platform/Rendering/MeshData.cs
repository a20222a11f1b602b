using System.Numerics;

namespace KageCity.Platform.Rendering;

/// <summary>
/// Triangles on the CPU, in the mirrored (right-handed) space with counter-clockwise outward faces.
/// Vertex colours are packed RGBA bytes (R in the lowest byte).
/// </summary>
internal sealed class MeshData
{
    /// <summary>Indices are 16-bit on the GPU.</summary>
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<uint> Colours = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, uint colour = 0xFFFFFFFF)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colours.Add(colour);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertex normals point; slivers are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var normal = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends another mesh placed by a model matrix of the mirrored space, painted one colour.</summary>
    public void Append(MeshData source, Matrix4x4 model, uint colour)
    {
        var first = Positions.Count;
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < source.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(source.Positions[i], model));
            var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            var length = n.Length();
            Normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
            Colours.Add(colour);
        }
        // A mirroring scale turns faces inside out; swap two corners to turn them back.
        var flip = model.GetDeterminant() < 0f;
        for (var i = 0; i < source.Indices.Count; i += 3)
        {
            Indices.Add(first + source.Indices[i]);
            Indices.Add(first + source.Indices[flip ? i + 2 : i + 1]);
            Indices.Add(first + source.Indices[flip ? i + 1 : i + 2]);
        }
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public static uint Pack(Core.Colour c) =>
        ColourBytes.Byte(c.R) | ((uint)ColourBytes.Byte(c.G) << 8) | ((uint)ColourBytes.Byte(c.B) << 16) | ((uint)ColourBytes.Byte(c.A) << 24);
}
