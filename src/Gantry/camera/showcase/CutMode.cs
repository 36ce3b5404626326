namespace Gantry.Cameras.Showcase;

/// <summary>Which switches a node action takes part in: bit 1 blended switches, bit 2 cuts.</summary>
[Flags]
public enum CutMode
{
    None = 0,
    Normal = 1,
    Cut = 2,
    All = 3,
}
