namespace Gantry.Engine.UI.Layout;

/// <summary>Padding inside a layout group, in whole rect units; negative values are legal and let children overlap the edge.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
