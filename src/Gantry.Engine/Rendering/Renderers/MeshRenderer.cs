using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.Renderers;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i (the last material for the sub-meshes beyond).</summary>
[StoredType("MeshRenderer")]
public sealed class MeshRenderer : Renderer
{
    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    protected internal override Mesh? DrawnMesh => SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
}
