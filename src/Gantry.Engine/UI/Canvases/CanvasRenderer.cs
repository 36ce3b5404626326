using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// What a graphic hands to its canvas: the material it draws with now, and the pop materials it
/// draws again with once everything below it has been drawn (how a mask takes its stencil back).
/// </summary>
public sealed class CanvasRenderer
{
    private readonly List<Material?> popMaterials = [];

    /// <summary>The material the graphic draws with; the graphic sets it when it rebuilds its material, and a later step may hand it another one until the next rebuild.</summary>
    public Material? Material { get; private set; }

    public void SetMaterial(Material? material) => Material = material;

    public int PopMaterialCount
    {
        get => popMaterials.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (popMaterials.Count > value) popMaterials.RemoveAt(popMaterials.Count - 1);
            while (popMaterials.Count < value) popMaterials.Add(null);
        }
    }

    public void SetPopMaterial(Material? material, int index)
    {
        if (index >= popMaterials.Count) PopMaterialCount = index + 1;
        popMaterials[index] = material;
    }

    public Material? GetPopMaterial(int index) => index >= 0 && index < popMaterials.Count ? popMaterials[index] : null;
}
