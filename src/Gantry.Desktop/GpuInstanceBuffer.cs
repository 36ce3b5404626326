using System.Numerics;
using Gantry.Engine.Rendering;
using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>
/// One dynamic vertex buffer, made once, that carries an instanced draw's per-instance data: the
/// object-to-world matrices (a mat4 attribute over four locations, one column each) and,
/// after them, the optional per-instance vectors. Attributes are attached to a mesh's vertex
/// array for one draw and detached after it, so the array stays as the mesh cache made it.
/// </summary>
internal sealed unsafe class GpuInstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 16 * sizeof(float);
    private const int VectorBytes = 4 * sizeof(float);

    private readonly List<uint> attached = [];
    private readonly Matrix4x4[] matrixData = new Matrix4x4[Graphics.MaxInstances];
    private readonly Vector4[] vectorData = new Vector4[Graphics.MaxInstances];
    private uint buffer;

    /// <summary>
    /// Writes up to <see cref="Graphics.MaxInstances"/> instances and attaches them to the bound vertex array: matrices at
    /// <paramref name="matrixLocation"/>, vectors (when given) at <paramref name="vectorLocation"/>.
    /// System.Numerics keeps a matrix row by row, which is the column order GLSL reads for the
    /// transpose, so the shader's instanceTransform * v equals the engine's v * matrix.
    /// </summary>
    public void Attach(IReadOnlyList<Matrix4x4> matrices, int matrixLocation, IReadOnlyList<Vector4>? vectors, int vectorLocation)
    {
        if (buffer == 0) buffer = Rlgl.LoadVertexBuffer(null, Graphics.MaxInstances * (MatrixBytes + VectorBytes), true);
        Rlgl.EnableVertexBuffer(buffer);
        var count = matrices.Count;
        for (var i = 0; i < count; i++) matrixData[i] = matrices[i];
        fixed (Matrix4x4* data = matrixData) Rlgl.UpdateVertexBuffer(buffer, data, count * MatrixBytes, 0);
        for (var column = 0; column < 4; column++) Enable((uint)(matrixLocation + column), MatrixBytes, column * VectorBytes);
        if (vectors is not null && vectorLocation >= 0)
        {
            for (var i = 0; i < count; i++) vectorData[i] = vectors[i];
            var offset = count * MatrixBytes;
            fixed (Vector4* data = vectorData) Rlgl.UpdateVertexBuffer(buffer, data, count * VectorBytes, offset);
            Enable((uint)vectorLocation, VectorBytes, offset);
        }
    }

    /// <summary>Takes the per-instance attributes off the bound vertex array again.</summary>
    public void Detach()
    {
        foreach (var location in attached)
        {
            Rlgl.DisableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 0);
        }
        attached.Clear();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }

    private void Enable(uint location, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        attached.Add(location);
    }
}
