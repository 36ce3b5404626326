using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// A shader: its name (as materials name it), its declared properties and keywords, the render
/// queue its materials draw in unless they set their own, and one or more passes, each a GLSL
/// vertex and fragment pair with tags. Materials draw with the first pass unless asked for another.
/// Every live shader can be found by its name; the built-in ones are always there.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The queue of opaque geometry; transparent work starts at 3000.</summary>
    public const int GeometryQueue = 2000;

    public const int TransparentQueue = 3000;

    private readonly Dictionary<(int Pass, string Keywords), ShaderVariant> variants = [];

    /// <summary>A shader of one unnamed pass without tags.</summary>
    public Shader(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource,
        IReadOnlyList<string>? keywords = null, int renderQueue = GeometryQueue)
        : this(name, properties, [new ShaderPass("", vertexSource, fragmentSource)], keywords, renderQueue)
    {
    }

    public Shader(string name, IReadOnlyList<ShaderProperty> properties, IReadOnlyList<ShaderPass> passes,
        IReadOnlyList<string>? keywords = null, int renderQueue = GeometryQueue)
        : this(name, properties, passes, keywords ?? [], renderQueue, register: true)
    {
    }

    private Shader(string name, IReadOnlyList<ShaderProperty> properties, IReadOnlyList<ShaderPass> passes,
        IReadOnlyList<string> keywords, int renderQueue, bool register)
    {
        ArgumentNullException.ThrowIfNull(passes);
        if (passes.Count == 0) throw new ArgumentException($"Shader '{name}' needs at least one pass.", nameof(passes));
        Name = name;
        Properties = properties;
        Passes = [.. passes];
        Keywords = keywords;
        RenderQueue = renderQueue;
        if (register) LoadedShaders.Current.Add(this);
    }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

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

    /// <summary>The value of a tag of pass <paramref name="pass"/>, or "" when that pass has no such tag.</summary>
    public string FindPassTagValue(int pass, string tag) => Passes[CheckedPass(pass)].Tag(tag);

    /// <summary>
    /// The variant of one pass for a set of enabled keywords: the declared ones among them, in
    /// declared order. The same pass and set always give the same variant object, so backends
    /// compile each once.
    /// </summary>
    public ShaderVariant Variant(IReadOnlySet<string> enabledKeywords, int pass = 0)
    {
        CheckedPass(pass);
        var chosen = Keywords.Where(enabledKeywords.Contains).ToArray();
        var key = (pass, string.Join(' ', chosen));
        lock (variants)
        {
            if (!variants.TryGetValue(key, out var variant)) variants[key] = variant = new ShaderVariant(this, pass, chosen);
            return variant;
        }
    }

    internal int CheckedPass(int pass) => pass >= 0 && pass < Passes.Count
        ? pass
        : throw new ArgumentOutOfRangeException(nameof(pass), $"Shader '{Name}' has {Passes.Count} passes; there is no pass {pass}.");

    internal static Shader Builtin(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource,
        IReadOnlyList<string> keywords, int renderQueue, PassRenderState? renderState = null) =>
        Builtin(name, properties, [new ShaderPass("", vertexSource, fragmentSource, renderState: renderState)], keywords, renderQueue);

    internal static Shader Builtin(string name, IReadOnlyList<ShaderProperty> properties, IReadOnlyList<ShaderPass> passes,
        IReadOnlyList<string> keywords, int renderQueue) =>
        new(name, properties, passes, keywords, renderQueue, register: false) { IsSharedDefault = true };
}
