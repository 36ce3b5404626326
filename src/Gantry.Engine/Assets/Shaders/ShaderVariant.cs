namespace Gantry.Engine.Assets.Shaders;

/// <summary>One compiled form of a shader pass: its sources with a #define for each keyword in <see cref="Keywords"/>.</summary>
public sealed class ShaderVariant
{
    /// <summary>
    /// Defined in the <see cref="Instanced"/> form, whose vertex stage takes each instance's
    /// object-to-world matrix from the attribute <see cref="InstanceTransformAttribute"/>.
    /// </summary>
    public const string InstancingKeyword = "INSTANCING_ON";

    /// <summary>The per-instance matrix attribute (a mat4) of the instanced form.</summary>
    public const string InstanceTransformAttribute = "instanceTransform";

    private ShaderVariant? instancedForm;

    internal ShaderVariant(Shader shader, int pass, IReadOnlyList<string> keywords, bool instanced = false)
    {
        Shader = shader;
        Pass = pass;
        Keywords = keywords;
        IsInstanced = instanced;
    }

    public Shader Shader { get; }

    /// <summary>The index of the shader pass this variant draws.</summary>
    public int Pass { get; }

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Whether this is the <see cref="Instanced"/> form.</summary>
    public bool IsInstanced { get; }

    /// <summary>
    /// The same pass and keywords compiled with <see cref="InstancingKeyword"/> defined, for
    /// instanced draws; always the same object, so backends compile it once.
    /// </summary>
    public ShaderVariant Instanced =>
        IsInstanced ? this : LazyInitializer.EnsureInitialized(ref instancedForm, () => new ShaderVariant(Shader, Pass, Keywords, instanced: true));

    /// <summary>The vertex attribute that carries one value per instance of a property in the instanced form.</summary>
    public static string InstanceAttribute(string property) => "instance" + property;

    public string VertexSource => WithDefines(Shader.Passes[Pass].VertexSource);

    public string FragmentSource => WithDefines(Shader.Passes[Pass].FragmentSource);

    // The defines go right after the #version line, which GLSL wants first.
    private string WithDefines(string source)
    {
        IEnumerable<string> defined = IsInstanced ? [.. Keywords, InstancingKeyword] : Keywords;
        if (!defined.Any()) return source;
        var defines = string.Concat(defined.Select(keyword => $"#define {keyword}\n"));
        var versionEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return versionEnd > 0 ? source[..versionEnd] + defines + source[versionEnd..] : defines + source;
    }
}
