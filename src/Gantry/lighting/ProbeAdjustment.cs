using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Lighting;

/// <summary>
/// What the reflection-probe modifiers share: the rotation-and-tint matrix they send and the set of
/// materials they write it to. The on-switch of a material is counted: it stays 1 while any running
/// modifier holds the material, so disabling one modifier does not switch another's off.
/// </summary>
public static class ProbeAdjustment
{
    public const string RotationMatrixProperty = "_ReflectionProbeAdjustRotationMatrix";
    public const string EnabledProperty = "_ReflectionProbeAdjustEnabled";

    // Engines run side by side in one process (tests), each on its own thread.
    private static readonly Dictionary<Material, int> holders = new(ReferenceEqualityComparer.Instance);
    private static readonly Lock holdersLock = new();

    /// <summary>
    /// The upper 3x3 block is the transpose of Rz·Ry·Rx (column vectors, angles in degrees); the
    /// bottom row is (1 − red, 1 − green, 1 − blue, 1). Zero angles and white give the identity.
    /// </summary>
    public static Matrix4x4 CalMatrix(float xDegrees, float yDegrees, float zDegrees, Color color)
    {
        const float toRadians = 0.017453292f;
        var rotation = Matrix4x4.Transpose(Rz(zDegrees * toRadians) * Ry(yDegrees * toRadians) * Rx(xDegrees * toRadians));
        rotation.M41 = 1 - color.R;
        rotation.M42 = 1 - color.G;
        rotation.M43 = 1 - color.B;
        rotation.M44 = 1;
        return rotation;
    }

    /// <summary>Appends the live shared materials of <paramref name="renderer"/> that are not in <paramref name="materials"/> yet.</summary>
    public static void AddMaterial(List<Material> materials, Renderer? renderer)
    {
        if (renderer is null || !EngineObject.IsAlive(renderer)) return;
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is not null && EngineObject.IsAlive(material) && !materials.Contains(material)) materials.Add(material);
        }
    }

    public static void Hold(IEnumerable<Material> materials)
    {
        lock (holdersLock)
        {
            foreach (var material in materials) holders[material] = holders.GetValueOrDefault(material) + 1;
        }
    }

    /// <summary>Writes the matrix and the on-switch to every live material.</summary>
    public static void Write(IEnumerable<Material> materials, Matrix4x4 matrix)
    {
        foreach (var material in materials)
        {
            if (!EngineObject.IsAlive(material)) continue;
            material.SetFloat(EnabledProperty, 1);
            material.SetMatrix(RotationMatrixProperty, matrix);
        }
    }

    /// <summary>Lets go of the materials; those no other modifier holds get the on-switch 0.</summary>
    public static void Release(List<Material> materials)
    {
        lock (holdersLock)
        {
            foreach (var material in materials)
            {
                var left = holders.GetValueOrDefault(material) - 1;
                if (left > 0)
                {
                    holders[material] = left;
                    continue;
                }
                holders.Remove(material);
                if (EngineObject.IsAlive(material)) material.SetFloat(EnabledProperty, 0);
            }
        }
        materials.Clear();
    }

    private static Matrix4x4 Rx(float a) => new(1, 0, 0, 0, 0, MathF.Cos(a), -MathF.Sin(a), 0, 0, MathF.Sin(a), MathF.Cos(a), 0, 0, 0, 0, 1);

    private static Matrix4x4 Ry(float a) => new(MathF.Cos(a), 0, MathF.Sin(a), 0, 0, 1, 0, 0, -MathF.Sin(a), 0, MathF.Cos(a), 0, 0, 0, 0, 1);

    private static Matrix4x4 Rz(float a) => new(MathF.Cos(a), -MathF.Sin(a), 0, 0, MathF.Sin(a), MathF.Cos(a), 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
}
