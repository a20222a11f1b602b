using System.Numerics;

namespace KageCity.Platform.Rendering;

/// <summary>
/// The unit shapes a MeshRenderer draws, centred on their object: Box 1 x 1 x 1, Sphere 1 across,
/// Cylinder 1 across and 1 tall, Capsule 1 across and 2 tall (like the default capsule collider),
/// Plane 1 x 1 lying in XZ and facing up. The Cone alone is not centred: its point is at the origin and it
/// opens along +Z, 1 long and 1 across at its round end, like a cone collider of radius 0.5 and length 1.
/// </summary>
internal static class Primitives
{
    private const int Slices = 20;
    private const int Stacks = 12;

    private static readonly MeshData[] Meshes =
    {
        BuildBox(), BuildSphere(), BuildCapsule(), BuildPlane(), BuildCylinder(), BuildCone(),
    };

    public static MeshData Get(PrimitiveShape shape) => Meshes[(int)shape];

    public static int Count => Meshes.Length;

    /// <summary>Half the extent of the unit shape along each local axis.</summary>
    public static Vector3 HalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        // About the point, which is where the shape is placed; the box reaches as far back as forward.
        PrimitiveShape.Cone => new Vector3(0.5f, 0.5f, 1f),
        _ => new Vector3(0.5f),
    };

    /// <summary>World-space box around a shape placed by a (left-handed) world matrix.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(PrimitiveShape shape, Matrix4x4 world)
    {
        var half = HalfExtents(shape);
        var centre = world.Translation;
        // Each world axis takes the absolute sum of the local axes it is made of.
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return (centre - extent, centre + extent);
    }

    /// <summary>Radius of the sphere around the unit shape, for culling.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Plane => 0.7072f,
        PrimitiveShape.Cylinder => 0.7072f,
        PrimitiveShape.Cone => 1.1181f,
        _ => 1f,
    };

    private static MeshData BuildBox()
    {
        var mesh = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            var a = mesh.AddVertex(centre + (-u - v) * 0.5f, n);
            var b = mesh.AddVertex(centre + (u - v) * 0.5f, n);
            var c = mesh.AddVertex(centre + (u + v) * 0.5f, n);
            var d = mesh.AddVertex(centre + (-u + v) * 0.5f, n);
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
        return mesh;
    }

    private static MeshData BuildPlane()
    {
        var mesh = new MeshData();
        var a = mesh.AddVertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        var b = mesh.AddVertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        var c = mesh.AddVertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        var d = mesh.AddVertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
        return mesh;
    }

    private static MeshData BuildSphere()
    {
        var mesh = new MeshData();
        AddRings(mesh, 0f, 0.5f, 0f, MathF.PI);
        return mesh;
    }

    /// <summary>A capsule is a sphere split at its equator with a cylinder between the halves.</summary>
    private static MeshData BuildCapsule()
    {
        var mesh = new MeshData();
        AddRings(mesh, 0.5f, 0.5f, 0f, MathF.PI / 2f);
        AddRings(mesh, -0.5f, 0.5f, MathF.PI / 2f, MathF.PI);
        AddSide(mesh, -0.5f, 0.5f);
        return mesh;
    }

    private static MeshData BuildCylinder()
    {
        var mesh = new MeshData();
        AddSide(mesh, -0.5f, 0.5f);
        AddCap(mesh, 0.5f, 1f);
        AddCap(mesh, -0.5f, -1f);
        return mesh;
    }

    // Built in the mirrored space like every mesh, so its +Z (the way the cone opens) is -Z here.
    private static MeshData BuildCone()
    {
        var mesh = new MeshData();
        var ahead = -Vector3.UnitZ;
        // The side slopes out at atan(0.5): its normals lean back towards the point by that much.
        var lean = 1f / MathF.Sqrt(1.25f);
        var first = mesh.VertexCount;
        for (var j = 0; j <= Slices; j++)
        {
            var phi = 2f * MathF.PI * j / Slices;
            var around = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
            var n = (around - ahead * 0.5f) * lean;
            mesh.AddVertex(Vector3.Zero, n);
            mesh.AddVertex(around * 0.5f + ahead, n);
        }
        for (var j = 0; j < Slices; j++)
        {
            var a = first + j * 2;
            mesh.AddTriangle(a, a + 3, a + 1);
        }
        var centre = mesh.AddVertex(ahead, ahead);
        var rim = mesh.VertexCount;
        for (var j = 0; j <= Slices; j++)
        {
            var phi = 2f * MathF.PI * j / Slices;
            mesh.AddVertex(new Vector3(MathF.Cos(phi) * 0.5f, MathF.Sin(phi) * 0.5f, 0f) + ahead, ahead);
        }
        for (var j = 0; j < Slices; j++) mesh.AddTriangle(centre, rim + j + 1, rim + j);
        return mesh;
    }

    /// <summary>Latitude rings from polar angle `from` to `to`, around a centre raised by `lift`.</summary>
    private static void AddRings(MeshData mesh, float lift, float radius, float from, float to)
    {
        var stacks = Math.Max(1, (int)MathF.Round(Stacks * (to - from) / MathF.PI));
        var first = mesh.VertexCount;
        for (var i = 0; i <= stacks; i++)
        {
            var theta = from + (to - from) * i / stacks;
            for (var j = 0; j <= Slices; j++)
            {
                var phi = 2f * MathF.PI * j / Slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                mesh.AddVertex(n * radius + new Vector3(0f, lift, 0f), n);
            }
        }
        for (var i = 0; i < stacks; i++)
        {
            for (var j = 0; j < Slices; j++)
            {
                var a = first + i * (Slices + 1) + j;
                var b = a + Slices + 1;
                mesh.AddTriangle(a, b, b + 1);
                mesh.AddTriangle(a, b + 1, a + 1);
            }
        }
    }

    private static void AddSide(MeshData mesh, float bottom, float top)
    {
        var first = mesh.VertexCount;
        for (var j = 0; j <= Slices; j++)
        {
            var phi = 2f * MathF.PI * j / Slices;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            mesh.AddVertex(n * 0.5f + new Vector3(0f, bottom, 0f), n);
            mesh.AddVertex(n * 0.5f + new Vector3(0f, top, 0f), n);
        }
        for (var j = 0; j < Slices; j++)
        {
            var a = first + j * 2;
            mesh.AddTriangle(a, a + 2, a + 3);
            mesh.AddTriangle(a, a + 3, a + 1);
        }
    }

    private static void AddCap(MeshData mesh, float height, float facing)
    {
        var n = new Vector3(0f, facing, 0f);
        var centre = mesh.AddVertex(new Vector3(0f, height, 0f), n);
        var first = mesh.VertexCount;
        for (var j = 0; j <= Slices; j++)
        {
            var phi = 2f * MathF.PI * j / Slices;
            mesh.AddVertex(new Vector3(MathF.Cos(phi) * 0.5f, height, MathF.Sin(phi) * 0.5f), n);
        }
        for (var j = 0; j < Slices; j++) mesh.AddTriangle(centre, first + j, first + j + 1);
    }
}
