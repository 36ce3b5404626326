using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;

using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.Renderers;

/// <summary>
/// Something drawn in the scene outside the canvases. It draws with a list of shared materials
/// (assets, possibly used by other renderers too). Reading <see cref="Materials"/> gives the
/// renderer its own copy of every entry that is not one already, named after its source plus
/// " (Instance)", made once; from then on <see cref="SharedMaterials"/> returns the copies as well.
/// Assigning either list replaces the renderer's materials.
/// </summary>
public abstract class Renderer : Behaviour
{
    public const string DefaultSortingLayer = "Default";

    private readonly List<Material?> materials = [];
    private readonly HashSet<Material> ownCopies = new(ReferenceEqualityComparer.Instance);
    private MaterialPropertyBlock? propertyBlock;

    public string SortingLayerName { get; set; } = DefaultSortingLayer;

    public int SortingOrder { get; set; }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Which rendering layers (32 bits) the renderer is on, for lights and features; the first by default.</summary>
    public uint RenderingLayerMask { get; set; } = 1;

    public LightProbeUsage LightProbeUsage { get; set; } = LightProbeUsage.BlendProbes;

    /// <summary>Where reflection probes are looked up from; the renderer's own bounds when null.</summary>
    public Transform? ProbeAnchor { get; set; }

    [Stored("materials")]
    public IReadOnlyList<Material?> SharedMaterials
    {
        get => [.. materials];
        set => Replace(value);
    }

    /// <summary>The renderer's own copies (made on first read); assigning replaces the list as given.</summary>
    public IReadOnlyList<Material?> Materials
    {
        get
        {
            for (var i = 0; i < materials.Count; i++)
            {
                if (materials[i] is { } material && !ownCopies.Contains(material))
                {
                    var copy = material.CreateInstance();
                    ownCopies.Add(copy);
                    materials[i] = copy;
                }
            }
            return [.. materials];
        }
        set => Replace(value);
    }

    public Material? SharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set => SetFirst(value);
    }

    /// <summary>The first of <see cref="Materials"/> (so reading it makes the copies).</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set => SetFirst(value);
    }

    /// <summary>The bounds of what is drawn, in world space.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The bounds of what is drawn, in the renderer's own space; an empty box at its origin unless a kind knows better.</summary>
    public virtual Bounds LocalBounds => default;

    public bool HasPropertyBlock => propertyBlock is { IsEmpty: false };

    /// <summary>Keeps a copy of <paramref name="block"/>; null clears it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => propertyBlock = block?.Copy();

    /// <summary>Fills <paramref name="block"/> with the renderer's values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (propertyBlock is { } own) own.CopyTo(block);
        else block.Clear();
    }

    internal MaterialPropertyBlock? PropertyBlock => propertyBlock;

    /// <summary>The mesh this renderer draws now, or null for nothing.</summary>
    protected internal virtual Mesh? DrawnMesh => null;

    /// <summary>The mesh drawn for <paramref name="camera"/>: <see cref="DrawnMesh"/>, unless the kind faces each camera.</summary>
    protected internal virtual Mesh? MeshFor(Camera camera) => DrawnMesh;

    /// <summary>Values the renderer kind itself draws with (a sprite's texture and colour), under the property block's; null for none.</summary>
    protected internal virtual MaterialPropertyBlock? DrawValues() => null;

    protected override void OnEnable() => SceneRenderers.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => SceneRenderers.For(SceneObject.World.Loop).Remove(this);

    private void Replace(IReadOnlyList<Material?>? value)
    {
        materials.Clear();
        materials.AddRange(value ?? []);
    }

    private void SetFirst(Material? value)
    {
        if (materials.Count == 0) materials.Add(value);
        else materials[0] = value;
    }
}
