using Gantry.Engine.Assets.Shaders;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// A draw's render state: its pass's, with the material's values for the properties the game's
/// shaders declare to change it: "_SrcBlend" and "_DstBlend" (blend factor numbers: Zero 0, One 1,
/// SrcAlpha 5, OneMinusSrcAlpha 10), "_ZWrite" (0 or 1), "_ZTest" (a compare number, 0 for none)
/// and "_Cull" (0 off, 1 front, 2 back). A property the shader does not declare changes nothing,
/// nor does a blend pair or number that names no state drawn here.
/// </summary>
internal static class MaterialRenderState
{
    private const int Zero = 0, One = 1, SrcAlpha = 5, OneMinusSrcAlpha = 10;

    public static PassRenderState Of(MaterialSnapshot material, PassRenderState pass)
    {
        var shader = material.Variant.Shader;
        var state = pass;
        if (shader.HasProperty("_SrcBlend") && shader.HasProperty("_DstBlend")
            && BlendOf((int)material.FloatOr("_SrcBlend", 0), (int)material.FloatOr("_DstBlend", 0)) is { } blend)
            state = state with { Blend = blend };
        if (shader.HasProperty("_ZWrite")) state = state with { DepthWrite = material.FloatOr("_ZWrite", 0) != 0 };
        if (shader.HasProperty("_ZTest") && CompareOf((int)material.FloatOr("_ZTest", 0)) is { } compare) state = state with { DepthTest = compare };
        if (shader.HasProperty("_Cull") && Enum.IsDefined((CullMode)(int)material.FloatOr("_Cull", 0)))
            state = state with { Cull = (CullMode)(int)material.FloatOr("_Cull", 0) };
        return state;
    }

    private static PassBlendMode? BlendOf(int source, int destination) => (source, destination) switch
    {
        (One, Zero) => PassBlendMode.Off,
        (SrcAlpha, OneMinusSrcAlpha) => PassBlendMode.Alpha,
        (SrcAlpha, One) or (One, One) => PassBlendMode.Additive,
        (One, OneMinusSrcAlpha) => PassBlendMode.Premultiplied,
        _ => null,
    };

    // No depth test at all (0) draws like one that always passes.
    private static CompareFunction? CompareOf(int number) =>
        number == 0 ? CompareFunction.Always : Enum.IsDefined((CompareFunction)number) ? (CompareFunction)number : null;
}
