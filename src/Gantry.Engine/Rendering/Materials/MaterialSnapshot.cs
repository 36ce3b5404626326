using System.Numerics;
using Gantry.Engine.Assets.Shaders;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// A material as it was when work was drawn with it: shader variant (of one pass), keywords (its own and the
/// global ones), values by property name (its own over the global ones), render queue, stencil
/// state and render state. Later writes to the material do not change it.
/// </summary>
public sealed class MaterialSnapshot
{
    /// <summary><paramref name="previous"/>: the last snapshot of the same pass, whose variant a change of values alone keeps.</summary>
    internal MaterialSnapshot(Material material, int version, int variantVersion, IReadOnlyDictionary<int, MaterialValue> values,
        ShaderGlobals globals, int pass, MaterialSnapshot? previous)
    {
        Material = material;
        Version = version;
        VariantVersion = variantVersion;
        Globals = globals;
        GlobalsVersion = globals.Version;
        Name = material.Name;
        // A change of values alone (a bar filling every frame) keeps the last state's variant and keywords.
        if (previous is not null && previous.VariantVersion == variantVersion && previous.Globals == globals && previous.GlobalsVersion == GlobalsVersion)
        {
            Variant = previous.Variant;
            Keywords = previous.Keywords;
        }
        else
        {
            var keywords = new HashSet<string>(material.EnabledKeywords, StringComparer.Ordinal);
            keywords.UnionWith(globals.Keywords);
            Variant = material.Shader.Variant(keywords, pass);
            Keywords = [.. keywords.Order(StringComparer.Ordinal)];
        }
        RenderQueue = material.RenderQueue;
        var properties = new Dictionary<string, MaterialValue>(globals.Values.Count + values.Count, StringComparer.Ordinal);
        foreach (var (id, value) in globals.Values) properties[NameOf(id)] = value;
        foreach (var (id, value) in values) properties[NameOf(id)] = value;
        Properties = properties;
        Stencil = StencilState.Of(this);
        RenderState = MaterialRenderState.Of(this, Variant.Shader.Passes[pass].RenderState);
    }

    internal ShaderGlobals Globals { get; }

    internal int GlobalsVersion { get; }

    internal int VariantVersion { get; }

    public Material Material { get; }

    public int Version { get; }

    public string Name { get; }

    public ShaderVariant Variant { get; }

    public string ShaderName => Variant.Shader.Name;

    public IReadOnlyList<string> Keywords { get; }

    public int RenderQueue { get; }

    /// <summary>The values set on the material or globally, by property name.</summary>
    public IReadOnlyDictionary<string, MaterialValue> Properties { get; }

    public StencilState Stencil { get; }

    /// <summary>The pass's blend, depth and cull state with the material's overrides.</summary>
    public PassRenderState RenderState { get; }

    /// <summary>The value the shader sees for one of its properties: the material's, else the declared default.</summary>
    public MaterialValue ValueOf(ShaderProperty property) =>
        Properties.TryGetValue(property.Name, out var value) ? value : Default(property);

    /// <summary>A float the material set or its shader declares; <paramref name="fallback"/> otherwise.</summary>
    public float FloatOr(string property, float fallback)
    {
        if (Properties.TryGetValue(property, out var value)) return value.Float;
        return Variant.Shader.FindProperty(property) is { } declared ? declared.Default.X : fallback;
    }

    /// <summary>Whether the material set the property or its shader declares it.</summary>
    public bool Declares(string property) => Properties.ContainsKey(property) || Variant.Shader.FindProperty(property) is not null;

    private static string NameOf(int id) => ShaderPropertyIds.NameOf(id) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static MaterialValue Default(ShaderProperty property) => property.Type switch
    {
        ShaderPropertyType.Texture => new MaterialValue(MaterialValueKind.Texture, MaterialValue.UnitTextureTransform),
        ShaderPropertyType.Cube => new MaterialValue(MaterialValueKind.Cubemap, default),
        ShaderPropertyType.Color => new MaterialValue(MaterialValueKind.Color, property.Default),
        ShaderPropertyType.Vector => new MaterialValue(MaterialValueKind.Vector, property.Default),
        ShaderPropertyType.FloatArray => new MaterialValue(MaterialValueKind.FloatArray, default, Array: []),
        _ => new MaterialValue(MaterialValueKind.Float, new Vector4(property.Default.X, 0, 0, 0)),
    };
}
