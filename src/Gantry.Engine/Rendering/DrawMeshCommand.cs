using Gantry.Engine.Assets;

namespace Gantry.Engine.Rendering;

/// <summary>
/// Textured, vertex-coloured triangles in screen pixels, blended over what is already drawn.
/// <see cref="Triangles"/> holds three vertex indices per triangle; <see cref="Source"/> is the
/// element that emitted the mesh and <see cref="Layer"/> its scene layer.
/// </summary>
public sealed record DrawMeshCommand(
    MeshKind Kind,
    Texture Texture,
    Material? Material,
    IReadOnlyList<DrawVertex> Vertices,
    IReadOnlyList<int> Triangles,
    object? Source,
    int Layer) : DrawCommand;
