using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.TextMesh;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// The shared text-mesh materials ("ui/fonts/tmpcommonmaterials.asset") that follow the current
/// language's fonts: <see cref="materials"/> the regular font, <see cref="heavyMaterials"/> the
/// heavy one. Re-pointing a material sets "_MainTex" to the font's atlas, "_TextureWidth" and
/// "_TextureHeight" to its size and "_GradientScale" to its padding plus 1.
/// </summary>
[StoredType("TMPMaterialContainer")]
public sealed class TMPMaterialContainer : DataAsset
{
    // The loader holding the container, and the container, of each engine.
    private static readonly EngineSlot<(FileLoader? Loader, TMPMaterialContainer? Instance)> loaded = new(() => (null, null));

    [Stored]
    public Material[]? materials;

    [Stored]
    public Material[]? heavyMaterials;

    /// <summary>The container, loaded at once on first use; null when the package has none.</summary>
    public static TMPMaterialContainer? instance
    {
        get
        {
            if (loaded.Value.Instance is { } known) return known;
            if (ResProviderManager.Instance?.ContainsFile(ResConfig.TMPLangsSetting) != true) return null;
            var loader = LoaderFactory.LoadFile(ResConfig.TMPLangsSetting, LoaderMode.Sync);
            if (loader?.ResultObject is TMPMaterialContainer container)
            {
                loaded.Value = (loader, container);
                return container;
            }
            LoaderFactory.ReleaseLoader(loader);
            EngineLog.Error($"{nameof(TMPMaterialContainer)}: {ResConfig.TMPLangsSetting} is no material container");
            return null;
        }
    }

    public static void SyncMaterials(TextMeshFontAsset font) => SyncMaterialsWithFont(instance?.materials, font);

    public static void SyncHeavyMaterials(TextMeshFontAsset font) => SyncMaterialsWithFont(instance?.heavyMaterials, font);

    /// <summary>Gives back the container's loader and forgets it.</summary>
    public static void Clear()
    {
        LoaderFactory.ReleaseLoader(loaded.Value.Loader);
        loaded.Value = (null, null);
    }

    private static void SyncMaterialsWithFont(Material[]? targets, TextMeshFontAsset font)
    {
        foreach (var material in targets ?? [])
        {
            if (!EngineObject.IsAlive(material)) continue;
            material.SetTexture("_MainTex", font.AtlasTexture);
            material.SetFloat("_TextureWidth", font.AtlasWidth);
            material.SetFloat("_TextureHeight", font.AtlasHeight);
            material.SetFloat("_GradientScale", font.AtlasPadding + 1);
        }
    }
}
