using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// One sub-mesh drawn once per matrix in <see cref="Instances"/> with one material, queued by
/// <see cref="Graphics.DrawMeshInstanced"/>. <see cref="InstanceVectors"/> names a vector property
/// whose values, one per instance, the instances take in turn; <see cref="Properties"/> holds
/// the other values that apply to all of them.
/// </summary>
public sealed record DrawInstancedCommand(
    Mesh Mesh,
    int SubMesh,
    MaterialSnapshot Material,
    IReadOnlyList<Matrix4x4> Instances,
    IReadOnlyDictionary<string, MaterialValue> Properties,
    (string Property, IReadOnlyList<Vector4> Values)? InstanceVectors,
    int Layer) : DrawCommand;
