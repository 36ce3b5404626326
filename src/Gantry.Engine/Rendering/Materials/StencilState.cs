using Gantry.Engine.Assets.Shaders;
namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// The stencil test and write of a draw, read from its material's "_Stencil", "_StencilComp",
/// "_StencilReadMask", "_StencilWriteMask" and "_ColorMask" values, with what a draw writes where
/// it passes both tests ("_PassStencilOp", or "_StencilOp" when the material and its shader have no
/// "_PassStencilOp") and where it passes the stencil test but fails the depth test
/// ("_ZFailStencilOp", keep when absent). A draw that compares always and keeps leaves the stencil
/// alone.
/// </summary>
public readonly record struct StencilState(
    int Reference, CompareFunction Compare, StencilOperation Operation, int ReadMask, int WriteMask, ColorWriteMask ColorWrite,
    StencilOperation DepthFailOperation = StencilOperation.Keep)
{
    public static readonly StencilState Off = new(0, CompareFunction.Always, StencilOperation.Keep, 255, 255, ColorWriteMask.All);

    public bool TouchesStencil => Compare != CompareFunction.Always || Operation != StencilOperation.Keep || DepthFailOperation != StencilOperation.Keep;

    public static StencilState Of(MaterialSnapshot material) => new(
        (int)material.FloatOr("_Stencil", 0),
        Known((CompareFunction)(int)material.FloatOr("_StencilComp", (float)CompareFunction.Always), CompareFunction.Always),
        OperationOf(material, material.Declares("_PassStencilOp") ? "_PassStencilOp" : "_StencilOp"),
        (int)material.FloatOr("_StencilReadMask", 255) & 255,
        (int)material.FloatOr("_StencilWriteMask", 255) & 255,
        (ColorWriteMask)((int)material.FloatOr("_ColorMask", 15) & 15),
        OperationOf(material, "_ZFailStencilOp"));

    private static StencilOperation OperationOf(MaterialSnapshot material, string property) =>
        Known((StencilOperation)(int)material.FloatOr(property, 0), StencilOperation.Keep);

    // A value no enumeration member has (such as 0 from an unset property) falls back to leaving the stencil alone.
    private static T Known<T>(T value, T fallback) where T : struct, Enum => Enum.IsDefined(value) ? value : fallback;
}
