using System.Numerics;
using Raylib_cs;
using EngineMesh = Gantry.Engine.Assets.Mesh;

namespace Gantry.Desktop;

/// <summary>
/// Sub-meshes uploaded once into vertex buffers under a vertex array, at the attribute locations
/// raylib binds its shaders' "vertexPosition", "vertexTexCoord" and "vertexNormal" to. Triangles
/// are written out corner by corner, so no index size limits a mesh. Copies of destroyed meshes,
/// or of meshes not drawn for half a second, are released: particle systems make a new mesh
/// every frame they move, and nothing destroys the old ones.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const uint PositionLocation = 0;
    public const uint TexCoordLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;

    private const int GlFloat = 0x1406;
    private const int FramesKeptUnused = 30;

    private readonly GpuCopies<(EngineMesh Mesh, int SubMesh), GpuMesh> meshes = new(
        key => Upload(key.Mesh, key.SubMesh), (gpu, _) => gpu, gpu => gpu.Release(), _ => 0, key => key.Mesh, FramesKeptUnused);

    // Meshes never change, so a copy is never refreshed.
    public GpuMesh Get(EngineMesh mesh, int subMesh) => meshes.Get((mesh, subMesh));

    /// <summary>Ends a frame: releases copies nobody needs any more.</summary>
    public void Sweep() => meshes.Sweep();

    public void Dispose() => meshes.Dispose();

    private static GpuMesh Upload(EngineMesh mesh, int subMesh)
    {
        var corners = mesh.SubMeshes[subMesh];
        var vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        List<uint> buffers = [Attribute(PositionLocation, [.. corners.Select(i => mesh.Vertices[i])])];
        // Mesh UVs count v up from the bottom; textures are sampled with v = 0 at the top row.
        if (mesh.Uv.Count > 0) buffers.Add(Attribute(TexCoordLocation, [.. corners.Select(i => new Vector2(mesh.Uv[i].X, 1 - mesh.Uv[i].Y))]));
        if (mesh.Normals.Count > 0) buffers.Add(Attribute(NormalLocation, [.. corners.Select(i => mesh.Normals[i])]));
        if (mesh.Colors.Count > 0) buffers.Add(Attribute(ColorLocation, [.. corners.Select(i => new Vector4(mesh.Colors[i].R, mesh.Colors[i].G, mesh.Colors[i].B, mesh.Colors[i].A))]));
        Rlgl.DisableVertexArray();
        return new GpuMesh(vertexArray, buffers, corners.Count);
    }

    private static uint Attribute<T>(uint location, T[] values)
        where T : unmanaged
    {
        uint buffer;
        fixed (T* data = values) buffer = Rlgl.LoadVertexBuffer(data, values.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute(location, sizeof(T) / sizeof(float), GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return buffer;
    }

    /// <summary>One uploaded sub-mesh: its vertex array, buffers and corner count.</summary>
    internal sealed class GpuMesh(uint vertexArray, IReadOnlyList<uint> buffers, int vertexCount)
    {
        public uint VertexArray { get; } = vertexArray;

        public int VertexCount { get; } = vertexCount;

        public void Release()
        {
            foreach (var buffer in buffers) Rlgl.UnloadVertexBuffer(buffer);
            Rlgl.UnloadVertexArray(VertexArray);
        }
    }
}
