using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// A shader: its name (as materials name it), its declared properties and keywords, the render
/// queue its materials draw in unless they set their own, and its GLSL vertex and fragment
/// sources. Every live shader can be found by its name; the built-in ones are always there.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The queue of opaque geometry; transparent work starts at 3000.</summary>
    public const int GeometryQueue = 2000;

    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, ShaderVariant> variants = new(StringComparer.Ordinal);

    public Shader(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource,
        IReadOnlyList<string>? keywords = null, int renderQueue = GeometryQueue)
        : this(name, properties, vertexSource, fragmentSource, keywords ?? [], renderQueue, register: true)
    {
    }

    private Shader(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource,
        IReadOnlyList<string> keywords, int renderQueue, bool register)
    {
        Name = name;
        Properties = properties;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Keywords = keywords;
        RenderQueue = renderQueue;
        if (register) LoadedShaders.Current.Add(this);
    }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The keywords that select a variant; a material's other keywords change nothing here.</summary>
    public IReadOnlyList<string> Keywords { get; }

    public int RenderQueue { get; }

    public bool HasProperty(string property) => FindProperty(property) is not null;

    // A plain loop: snapshots look properties up on every material change, and boxing each one showed.
    public ShaderProperty? FindProperty(string property)
    {
        foreach (var declared in Properties)
        {
            if (declared.Name == property) return declared;
        }
        return null;
    }

    /// <summary>The live shader of that name (the one made last when several share it), a built-in one, or null.</summary>
    public static Shader? Find(string name) => LoadedShaders.Current.Find(name) ?? BuiltinShaders.Find(name);

    /// <summary>
    /// The variant for a set of enabled keywords: the declared ones among them, in declared order.
    /// The same set always gives the same variant object, so backends compile each set once.
    /// </summary>
    public ShaderVariant Variant(IReadOnlySet<string> enabledKeywords)
    {
        var chosen = Keywords.Where(enabledKeywords.Contains).ToArray();
        var key = string.Join(' ', chosen);
        lock (variants)
        {
            if (!variants.TryGetValue(key, out var variant)) variants[key] = variant = new ShaderVariant(this, chosen);
            return variant;
        }
    }

    internal static Shader Builtin(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource,
        IReadOnlyList<string> keywords, int renderQueue) =>
        new(name, properties, vertexSource, fragmentSource, keywords, renderQueue, register: false);
}
