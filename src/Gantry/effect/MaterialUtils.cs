using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.UI;
using Gantry.Util;

namespace Gantry.Effect;

/// <summary>
/// The material facade: lookups on renderers and UI graphics, copies and creation, property tweens
/// and texture swaps through load companions. Bad input (null components or materials, names a
/// material does not have) is ignored, and a null result means nothing was found; nothing throws.
/// </summary>
[LuaExport(MarkedOnly = true)]
public static class MaterialUtils
{
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The component itself when it is a renderer, else the renderer on its object.</summary>
    public static Renderer? GetRenderer(Component? component) => component switch
    {
        Renderer { IsDestroyed: false } renderer => renderer,
        { IsDestroyed: false } => component.GetComponent<Renderer>(),
        _ => null,
    };

    /// <summary>The component itself when it is a UI graphic, else the graphic on its object.</summary>
    public static Graphic? GetGraphic(Component? component) => component switch
    {
        Graphic { IsDestroyed: false } graphic => graphic,
        { IsDestroyed: false } => component.GetComponent<Graphic>(),
        _ => null,
    };

    /// <summary>The renderer's first shared material, or with false its first own copy (made on this read).</summary>
    [LuaMember]
    public static Material? GetRendererMaterial(Component? component, bool sharedMaterial) =>
        GetRenderer(component) is { } renderer ? (sharedMaterial ? renderer.SharedMaterial : renderer.Material) : null;

    /// <summary>The first material of the renderer's shared (or own) list whose name matches <paramref name="name"/>.</summary>
    [LuaMember]
    public static Material? GetRendererMaterialByName(Component? component, string? name, bool sharedMaterial = true)
    {
        if (GetRenderer(component) is not { } renderer) return null;
        foreach (var material in sharedMaterial ? renderer.SharedMaterials : renderer.Materials)
        {
            if (material is not null && IsSameMaterialName(material.Name, name)) return material;
        }
        return null;
    }

    /// <summary>
    /// With <paramref name="ensureInstance"/>: the graphic's own copy, made now by its instance
    /// ensurer (added when missing), as its canvas renderer draws it; without: the graphic's material.
    /// </summary>
    [LuaMember]
    public static Material? GetGraphicMaterial(Component? component, bool ensureInstance)
    {
        if (GetGraphic(component) is not { } graphic) return null;
        if (!ensureInstance) return graphic.Material;
        graphic.GetOrAddComponent<UIMaterialInstanceEnsurer>().EnsureImmediately();
        return graphic.CanvasRenderer.Material;
    }

    /// <summary>A new material with the source's shader, keywords and values, named <paramref name="name"/> (or the source's name) plus " (Instance)".</summary>
    public static Material CopyMaterial(Material material, string? name = null) =>
        material.CreateInstance(string.IsNullOrEmpty(name) ? null : name);

    /// <summary>
    /// Names match when equal (two nulls included), or equal once every trailing " (Instance)" is
    /// taken off both, so a copy matches its source and a copy of a copy; "Body" does not match "Body2".
    /// </summary>
    public static bool IsSameMaterialName(string? a, string? b)
    {
        if (a is null || b is null) return a is null && b is null;
        return a == b || WithoutInstanceSuffixes(a).SequenceEqual(WithoutInstanceSuffixes(b));
    }

    /// <summary>A new material of the shader found by that name; of the error shader, with one error line, when there is none.</summary>
    [LuaMember]
    public static Material CreateMaterial(string? shaderName) => new(shaderName ?? "");

    /// <summary>Whether the material's shader has that name; false for no material.</summary>
    public static bool IsShaderNameEquals(Material? material, string? shaderName) =>
        material is { IsDestroyed: false } && material.ShaderName == shaderName;

    public static void TweenFloat(Material? material, string? varName, float destValue, float duration, Action? callback = null) =>
        OnComplete(Float(material, varName, destValue, duration), callback);

    public static void TweenFloat(Material? material, int varID, float destValue, float duration, Action? callback = null) =>
        TweenFloat(material, ShaderPropertyIds.NameOf(varID), destValue, duration, callback);

    /// <summary>Tweens the float property; the Lua function runs once when the tween completes.</summary>
    [LuaMember, LuaName("TweenFloat")]
    public static void TweenFloatForLua(Material? material, string? varName, float destValue, float duration, LuaFunction? callback = null) =>
        OnComplete(Float(material, varName, destValue, duration), callback, nameof(TweenFloat));

    /// <summary>Tweens the colour property, its four components together.</summary>
    public static void TweenColor(Material? material, string? varName, Color destValue, float duration, Action? callback = null) =>
        OnComplete(Tweenable(material, varName) ? material!.TweenColor(destValue, varName!, duration) : null, callback);

    public static void TweenColor(Material? material, int varID, Color destValue, float duration, Action? callback = null) =>
        TweenColor(material, ShaderPropertyIds.NameOf(varID), destValue, duration, callback);

    public static void TweenVector4(Material? material, string? varName, Vector4 destValue, float duration, Action? callback = null) =>
        OnComplete(Vector(material, varName, destValue, duration), callback);

    public static void TweenVector4(Material? material, int varID, Vector4 destValue, float duration, Action? callback = null) =>
        TweenVector4(material, ShaderPropertyIds.NameOf(varID), destValue, duration, callback);

    /// <summary>Tweens the vector property; the Lua function runs once when the tween completes.</summary>
    [LuaMember, LuaName("TweenVector4")]
    public static void TweenVector4ForLua(Material? material, string? varName, Vector4 destValue, float duration, LuaFunction? callback = null) =>
        OnComplete(Vector(material, varName, destValue, duration), callback, nameof(TweenVector4));

    /// <summary>
    /// Loads the texture at <paramref name="path"/> through the owner's single-texture companion
    /// (which gives back the one it held) and makes it the material's main texture; a failed load
    /// clears the main texture, the loader's error line being the only report.
    /// </summary>
    [LuaMember]
    public static void ChangeMainTexture(Component? owner, Material? material, string? path)
    {
        if (!EngineObject.IsAlive(owner) || !EngineObject.IsAlive(material)) return;
        material!.SetTexture(MainTextureProperty, owner!.GetOrAddComponent<SingleTextureLoadCompanion>().Load(path));
    }

    /// <summary>Loads the texture at <paramref name="path"/> through the owner's common companion (again when it held it) into the property <paramref name="name"/>.</summary>
    [LuaMember]
    public static void ChangeTextureByName(Component? owner, Material? material, string? path, string? name)
    {
        if (!EngineObject.IsAlive(owner) || !EngineObject.IsAlive(material) || string.IsNullOrEmpty(name)) return;
        material!.SetTexture(name, owner!.GetOrAddComponent<CommonLoadCompanion>().Load<Texture>(path));
    }

    /// <summary>Gives back the loader the owner's common companion holds for <paramref name="path"/>; nothing without a companion.</summary>
    [LuaMember]
    public static void UnloadTextureByPath(Component? owner, string? path)
    {
        if (EngineObject.IsAlive(owner) && owner!.GetComponent<CommonLoadCompanion>() is { } companion) companion.Unload(path);
    }

    private static ReadOnlySpan<char> WithoutInstanceSuffixes(string name)
    {
        var rest = name.AsSpan();
        while (rest.EndsWith(Material.InstanceSuffix, StringComparison.Ordinal)) rest = rest[..^Material.InstanceSuffix.Length];
        return rest;
    }

    private static bool Tweenable(Material? material, string? property) =>
        material is { IsDestroyed: false } && !string.IsNullOrEmpty(property) && material.HasProperty(property);

    // Every tween has the material as its target, so killing the material's tweens finds it.
    private static Tween? Float(Material? material, string? property, float destValue, float duration) =>
        Tweenable(material, property) ? material!.TweenFloat(destValue, property!, duration) : null;

    private static Tween? Vector(Material? material, string? property, Vector4 destValue, float duration) =>
        Tweenable(material, property) ? material!.TweenVector(destValue, property!, duration) : null;

    private static void OnComplete(Tween? tween, Action? callback)
    {
        if (tween is not null && callback is not null) tween.WithComplete(callback);
    }

    // The Lua function is released when its tween is killed unfinished, or at once when no tween started.
    private static void OnComplete(Tween? tween, LuaFunction? callback, string operation)
    {
        if (callback is null) return;
        var once = new OnceLuaCallback(callback, $"MaterialUtils.{operation}");
        if (tween is null)
        {
            once.Release();
            return;
        }
        tween.WithComplete(once.Call).WithKill(once.Release);
    }
}
