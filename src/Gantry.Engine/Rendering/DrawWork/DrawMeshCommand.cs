using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// Textured, vertex-coloured triangles in screen pixels, blended over what is already drawn with
/// <see cref="Material"/> as it was when the work was built (its shader variant, values and
/// stencil state). <see cref="Triangles"/> holds three vertex indices per triangle;
/// <see cref="Source"/> is the element that emitted the mesh and <see cref="Layer"/> its scene layer.
/// </summary>
public sealed record DrawMeshCommand(
    MeshKind Kind,
    Texture Texture,
    MaterialSnapshot Material,
    IReadOnlyList<DrawVertex> Vertices,
    IReadOnlyList<int> Triangles,
    object? Source,
    int Layer) : DrawCommand
{
    public StencilState Stencil => Material.Stencil;
}
