using Gantry.Lua;

namespace Gantry.Render.Shaders;

/// <summary>Small shader helpers for the material code and the variant tooling.</summary>
[LuaExport]
public static class ShaderUtils
{
    private static readonly HashSet<string> _shadersNeedOpaque = new(StringComparer.Ordinal) { "VurnShader/Particle/RefractionUVMask" };

    /// <summary>Whether materials of this shader read the opaque screen texture.</summary>
    public static bool IsShaderRequireOpaque(string shaderName) => _shadersNeedOpaque.Contains(shaderName);

    /// <summary>The keywords sorted (in place) and joined by single spaces; null for no list.</summary>
    public static string? GetVariantName(List<string>? keywords)
    {
        if (keywords is null) return null;
        keywords.Sort(StringComparer.Ordinal);
        return string.Join(' ', keywords);
    }

    /// <summary>The keywords of a variant name, split at every space (empty pieces kept).</summary>
    public static List<string> SplitToKeywords(string variantName) => [.. variantName.Split(' ')];
}
