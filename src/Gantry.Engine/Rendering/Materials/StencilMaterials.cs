using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// The shared stencil materials of one engine: one copy of a base material per stencil setting,
/// handed to every caller that asks for the same setting and counted. Each <see cref="Add"/> is
/// matched by a <see cref="Remove"/>; the last remove destroys the copy.
/// </summary>
public sealed class StencilMaterials
{
    private static readonly PerEngine<StencilMaterials> perEngine = new(static () => new StencilMaterials());

    private readonly Dictionary<Key, Entry> entries = [];
    private readonly Dictionary<Material, Key> keys = new(ReferenceEqualityComparer.Instance);

    public static StencilMaterials Current => perEngine.Current;

    /// <summary>Cached stencil materials alive now.</summary>
    public int Count => entries.Count;

    /// <summary>A material that draws like <paramref name="baseMaterial"/> with this stencil setting.</summary>
    public static Material Add(Material baseMaterial, int reference, StencilOperation operation, CompareFunction compare,
        ColorWriteMask colorWrite, int readMask = 255, int writeMask = 255) =>
        Current.Acquire(baseMaterial, new StencilState(reference, compare, operation, readMask & 255, writeMask & 255, colorWrite));

    /// <summary>Gives back a material <see cref="Add"/> handed out; other materials and null are ignored.</summary>
    public static void Remove(Material? stencilMaterial) => Current.Release(stencilMaterial);

    public Material Acquire(Material baseMaterial, StencilState state)
    {
        ArgumentNullException.ThrowIfNull(baseMaterial);
        var key = new Key(baseMaterial, state);
        if (entries.TryGetValue(key, out var entry))
        {
            entry.Users++;
            return entry.Material;
        }
        var material = new Material(baseMaterial) { Name = $"Stencil Id:{state.Reference}, Op:{state.Operation}, Comp:{state.Compare}, WriteMask:{state.WriteMask}, ReadMask:{state.ReadMask}, ColorMask:{state.ColorWrite} ({baseMaterial.Name})", HideFlags = HideFlags.HideAndDontSave };
        material.SetFloat("_Stencil", state.Reference);
        material.SetFloat("_StencilOp", (float)state.Operation);
        material.SetFloat("_StencilComp", (float)state.Compare);
        material.SetFloat("_StencilReadMask", state.ReadMask);
        material.SetFloat("_StencilWriteMask", state.WriteMask);
        material.SetFloat("_ColorMask", (float)state.ColorWrite);
        entries[key] = new Entry(material);
        keys[material] = key;
        return material;
    }

    public void Release(Material? stencilMaterial)
    {
        if (stencilMaterial is null || !keys.TryGetValue(stencilMaterial, out var key)) return;
        var entry = entries[key];
        if (--entry.Users > 0) return;
        entries.Remove(key);
        keys.Remove(stencilMaterial);
        EngineObject.Destroy(stencilMaterial);
    }

    private readonly record struct Key(Material Base, StencilState State)
    {
        public bool Equals(Key other) => ReferenceEquals(Base, other.Base) && State == other.State;

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Base), State);
    }

    private sealed class Entry(Material material)
    {
        public Material Material { get; } = material;

        public int Users { get; set; } = 1;
    }
}
