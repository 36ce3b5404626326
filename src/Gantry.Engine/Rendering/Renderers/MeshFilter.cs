using Gantry.Engine.Assets;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.Renderers;

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
[StoredType("MeshFilter")]
public sealed class MeshFilter : Component
{
    private Mesh? ownCopy;

    [Stored("mesh")]
    public Mesh? SharedMesh { get; set; }

    /// <summary>The object's own copy of the shared mesh, made on first read; a mesh assigned here is already the object's own.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is { } shared && shared != ownCopy) SharedMesh = ownCopy = new Mesh(shared) { Name = shared.Name + Material.InstanceSuffix };
            return SharedMesh;
        }
        set => SharedMesh = ownCopy = value;
    }
}
