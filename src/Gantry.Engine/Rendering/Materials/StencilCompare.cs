namespace Gantry.Engine.Rendering.Materials;

/// <summary>How a draw's stencil reference is compared with the buffer; the numbers are the ones stored in "_StencilComp".</summary>
public enum StencilCompare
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
