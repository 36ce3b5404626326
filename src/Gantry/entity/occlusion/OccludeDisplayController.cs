using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.Entity.Occlusion;

/// <summary>
/// Shows an actor through the scenery that hides it: switched on, each material of its renderers
/// marks the stencil where the actor is seen (reference 128, replaced where it passes the depth
/// test) and draws one queue later, and the see-through material is appended to each renderer; it
/// draws where the actor is behind something and not already seen. Switched off, both are undone.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class OccludeDisplayController : Behaviour
{
    public const int SeenMark = 128;

    private readonly List<Renderer> renderers = [];
    private Material? occludeMat;
    private bool flag = true;
    private FileLoader? loader;

    /// <summary>The path of the see-through material.</summary>
    [LuaMember]
    public string? materialPath { get; set; }

    /// <summary>Whether the see-through display is on.</summary>
    public bool IsDisplaying => !flag;

    /// <summary>Switches the see-through display on or off; a material that failed to load is loaded again first.</summary>
    [LuaMember]
    public void UpdateOccludeMaterial(bool displayOcclude)
    {
        // Only the material: the renderers and the display state stay, so a display switched on without it can still be switched off.
        if (!IsAlive(occludeMat)) LoadMaterial();
        if (displayOcclude) SwitchOn();
        else SwitchOff();
    }

    protected override void OnEnable() => Prepare();

    protected override void OnDisable()
    {
        SwitchOff();
        renderers.Clear();
        ReleaseLoader();
    }

    private void Prepare()
    {
        renderers.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: false, renderers);
        flag = true;
        LoadMaterial();
    }

    private void LoadMaterial()
    {
        ReleaseLoader();
        occludeMat = null;
        if (string.IsNullOrEmpty(materialPath)) return;
        loader = LoaderFactory.LoadFile(materialPath, LoaderMode.Sync);
        occludeMat = loader?.Asset as Material;
        if (occludeMat is null) EngineLog.Warning($"OccludeDisplayController on {Name}: {materialPath} is no material; it is loaded again at the next switch", this);
    }

    private void SwitchOn()
    {
        if (!flag) return;
        flag = false;
        Mark(SeenMark, StencilOperation.Replace, +1);
        if (occludeMat is null) return;
        foreach (var renderer in LiveRenderers())
        {
            var materials = renderer.SharedMaterials;
            if (materials.Any(IsSeeThrough)) continue;
            renderer.SharedMaterials = [.. materials, occludeMat];
        }
    }

    private void SwitchOff()
    {
        if (flag) return;
        flag = true;
        foreach (var renderer in LiveRenderers())
        {
            var materials = renderer.SharedMaterials.ToList();
            var last = materials.FindLastIndex(IsSeeThrough);
            if (last < 0) continue;
            materials.RemoveAt(last);
            renderer.SharedMaterials = materials;
        }
        Mark(0, StencilOperation.Keep, -1);
    }

    // The own copies of the renderers' materials: the see-through one is appended after this, so it is never among them.
    private void Mark(int reference, StencilOperation pass, int queueShift)
    {
        foreach (var renderer in LiveRenderers())
        {
            foreach (var material in renderer.Materials)
            {
                if (material is null || IsSeeThrough(material)) continue;
                material.SetFloat("_Stencil", reference);
                material.SetFloat("_StencilComp", (float)Engine.Assets.Shaders.CompareFunction.Always);
                material.SetFloat("_PassStencilOp", (float)pass);
                material.SetFloat("_ZFailStencilOp", (float)StencilOperation.Keep);
                material.RenderQueue += queueShift;
            }
        }
    }

    private bool IsSeeThrough(Material? material) =>
        material is not null && occludeMat is not null && material.Name.Contains(occludeMat.Name, StringComparison.Ordinal);

    private IEnumerable<Renderer> LiveRenderers() => renderers.Where(IsAlive);

    private void ReleaseLoader()
    {
        LoaderFactory.ReleaseLoader(loader);
        loader = null;
    }
}
