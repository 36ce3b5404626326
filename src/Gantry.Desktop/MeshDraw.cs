using System.Numerics;
using Gantry.Engine.Rendering.Materials;
using EngineMesh = Gantry.Engine.Assets.Mesh;

namespace Gantry.Desktop;

/// <summary>
/// A sub-mesh to draw with one material once per placement (object-to-world matrices), with
/// <see cref="Values"/> over the material's and, when <see cref="Vectors"/> is given, one value
/// of that property per placement.
/// </summary>
internal sealed record MeshDraw(
    EngineMesh Mesh,
    int SubMesh,
    MaterialSnapshot Material,
    IReadOnlyList<Matrix4x4> Placements,
    IReadOnlyDictionary<string, MaterialValue> Values,
    (string Property, IReadOnlyList<Vector4> Values)? Vectors);
