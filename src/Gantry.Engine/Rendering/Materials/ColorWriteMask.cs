namespace Gantry.Engine.Rendering.Materials;

/// <summary>The colour channels a draw writes; the numbers are the ones stored in "_ColorMask".</summary>
[Flags]
public enum ColorWriteMask
{
    None = 0,
    Alpha = 1,
    Blue = 2,
    Green = 4,
    Red = 8,
    All = 15,
}
