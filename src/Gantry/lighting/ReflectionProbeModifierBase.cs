using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>
/// A reflection-probe modifier: from three angles and a colour it computes one matrix when enabled
/// and writes it with the on-switch to its collected materials every frame while enabled. The kinds
/// differ in which materials they collect.
/// </summary>
public abstract class ReflectionProbeModifierBase : Behaviour
{
    [Stored("color")]
    public Color color { get; set; } = Color.White;

    [Stored("xRotationDegrees")]
    public float xRotationDegrees { get; set; }

    [Stored("yRotationDegrees")]
    public float yRotationDegrees { get; set; }

    [Stored("zRotationDegrees")]
    public float zRotationDegrees { get; set; }

    public Matrix4x4 finalRotationMatrix { get; private set; }

    public List<Material> materials { get; } = [];

    public void CalMatrix() => finalRotationMatrix = ProbeAdjustment.CalMatrix(xRotationDegrees, yRotationDegrees, zRotationDegrees, color);

    /// <summary>Collects the materials anew (letting go of the ones held before).</summary>
    public void SetupMaterials()
    {
        ProbeAdjustment.Release(materials);
        Collect();
        ProbeAdjustment.Hold(materials);
    }

    public void AddMaterial(Renderer? renderer) => ProbeAdjustment.AddMaterial(materials, renderer);

    /// <summary>Adds the skinned mesh renderer, the first renderer and the mesh renderer of <paramref name="owner"/>, in that order.</summary>
    protected void AddOwnRenderers(SceneObject owner)
    {
        AddMaterial(owner.GetComponent<SkinnedMeshRenderer>());
        AddMaterial(owner.GetComponent<Renderer>());
        AddMaterial(owner.GetComponent<MeshRenderer>());
    }

    protected abstract void Collect();

    protected override void OnEnable()
    {
        CalMatrix();
        SetupMaterials();
    }

    protected override void Update() => ProbeAdjustment.Write(materials, finalRotationMatrix);

    protected override void OnDisable() => ProbeAdjustment.Release(materials);
}
