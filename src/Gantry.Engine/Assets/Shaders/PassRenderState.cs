namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// How a pass draws: its blend, whether it writes depth (null: only work up to the last opaque
/// queue does), its depth test and the side it culls. The default: alpha blending, depth written by
/// opaque work, tested less-or-equal, back faces culled. A front face winds clockwise seen from the
/// viewer in the engine's left-handed frame.
/// </summary>
public readonly record struct PassRenderState(PassBlendMode Blend, bool? DepthWrite, CompareFunction DepthTest, CullMode Cull)
{
    public static readonly PassRenderState Default = new(PassBlendMode.Alpha, null, CompareFunction.LessEqual, CullMode.Back);

    /// <summary>The default with nothing culled: UI and screen work, whose quads are seen from either side.</summary>
    public static readonly PassRenderState TwoSided = Default with { Cull = CullMode.Off };

    /// <summary>The stored names of the blends, depth tests and culls, as shader records give them.</summary>
    public static readonly IReadOnlyDictionary<string, PassBlendMode> BlendNames = new Dictionary<string, PassBlendMode>(StringComparer.Ordinal)
    {
        ["off"] = PassBlendMode.Off,
        ["alpha"] = PassBlendMode.Alpha,
        ["additive"] = PassBlendMode.Additive,
        ["premultiplied"] = PassBlendMode.Premultiplied,
    };

    public static readonly IReadOnlyDictionary<string, CompareFunction> CompareNames = new Dictionary<string, CompareFunction>(StringComparer.Ordinal)
    {
        ["never"] = CompareFunction.Never,
        ["less"] = CompareFunction.Less,
        ["equal"] = CompareFunction.Equal,
        ["lessEqual"] = CompareFunction.LessEqual,
        ["greater"] = CompareFunction.Greater,
        ["notEqual"] = CompareFunction.NotEqual,
        ["greaterEqual"] = CompareFunction.GreaterEqual,
        ["always"] = CompareFunction.Always,
    };

    public static readonly IReadOnlyDictionary<string, CullMode> CullNames = new Dictionary<string, CullMode>(StringComparer.Ordinal)
    {
        ["off"] = CullMode.Off,
        ["front"] = CullMode.Front,
        ["back"] = CullMode.Back,
    };
}
