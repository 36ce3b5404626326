namespace Gantry.Engine.Assets.Shaders;

/// <summary>How a pass compares its depth, or a draw its stencil reference, with the buffer's; the numbers are the ones stored in "_ZTest" and "_StencilComp".</summary>
public enum CompareFunction
{
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
