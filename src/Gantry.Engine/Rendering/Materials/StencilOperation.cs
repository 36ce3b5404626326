namespace Gantry.Engine.Rendering.Materials;

/// <summary>What a draw that passes the stencil test writes there; the numbers are the ones stored in "_StencilOp".</summary>
public enum StencilOperation
{
    Keep = 0,
    Zero = 1,
    Replace = 2,
}
