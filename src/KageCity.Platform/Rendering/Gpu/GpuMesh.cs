/*
 * Copies a MeshData's lists into unmanaged arrays, uploads them as a static mesh and returns the
 * Raylib handle. Upload needs an open window's graphics context, and its caller owns the result
 * until passing it to Unload. Positions, Normals and Colours must be equally long, since one
 * vertex count sizes and indexes all three.
 */
using Raylib_cs;

namespace KageCity.Platform.Rendering.Gpu;

/// <summary>
/// Moves MeshData to the GPU. The CPU copies of the vertices are released at once, as nothing reads them
/// back; the indices stay, because DrawMesh tells indexed meshes from plain ones by them.
/// </summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var count = data.VertexCount;
        var mesh = new Mesh { VertexCount = count, TriangleCount = data.TriangleCount };
        // Raylib's own allocator is used because MemFree and UnloadMesh release these arrays.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var c = data.Colours[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            // The lowest byte is red: 0xFF0000FF unpacks to 255, 0, 0, 255, opaque red.
            mesh.Colors[i * 4] = (byte)c;
            mesh.Colors[i * 4 + 1] = (byte)(c >> 8);
            mesh.Colors[i * 4 + 2] = (byte)(c >> 16);
            mesh.Colors[i * 4 + 3] = (byte)(c >> 24);
        }
        // Narrowing to 16 bits wraps silently, 65536 becoming 0, so callers must split meshes at
        // MeshData.MaxVertices.
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = (ushort)data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);

        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        // The struct is returned by value and UnloadMesh later frees its pointers; null keeps
        // these from being freed twice.
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    public static void Unload(Mesh[] meshes)
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
