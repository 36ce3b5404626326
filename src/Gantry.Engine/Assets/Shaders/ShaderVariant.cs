namespace Gantry.Engine.Assets.Shaders;

/// <summary>One compiled form of a shader pass: its sources with a #define for each keyword in <see cref="Keywords"/>.</summary>
public sealed class ShaderVariant
{
    internal ShaderVariant(Shader shader, int pass, IReadOnlyList<string> keywords)
    {
        Shader = shader;
        Pass = pass;
        Keywords = keywords;
    }

    public Shader Shader { get; }

    /// <summary>The index of the shader pass this variant draws.</summary>
    public int Pass { get; }

    public IReadOnlyList<string> Keywords { get; }

    public string VertexSource => WithDefines(Shader.Passes[Pass].VertexSource);

    public string FragmentSource => WithDefines(Shader.Passes[Pass].FragmentSource);

    // The defines go right after the #version line, which GLSL wants first.
    private string WithDefines(string source)
    {
        if (Keywords.Count == 0) return source;
        var defines = string.Concat(Keywords.Select(keyword => $"#define {keyword}\n"));
        var versionEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') + 1 : 0;
        return versionEnd > 0 ? source[..versionEnd] + defines + source[versionEnd..] : defines + source;
    }
}
