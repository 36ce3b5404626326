using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// One sub-mesh of a scene renderer drawn with one material as it was then, placed by
/// <see cref="LocalToWorld"/> (left-handed, as the scene counts) and seen through the pass's camera.
/// <see cref="Properties"/> holds the renderer's property-block values, which win over the material's.
/// <see cref="Distance"/> is the renderer's distance along the camera's view, for sorting.
/// </summary>
public sealed record DrawRendererCommand(
    Renderer Renderer,
    Mesh Mesh,
    int SubMesh,
    MaterialSnapshot Material,
    Matrix4x4 LocalToWorld,
    IReadOnlyDictionary<string, MaterialValue> Properties,
    int Layer,
    float Distance) : DrawCommand;
