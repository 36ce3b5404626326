using System.Numerics;

namespace Gantry.Engine.UI.Layout;

/// <summary>Padding inside a layout group, in whole rect units; negative values are legal and let children overlap the edge.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    /// <summary>The form templates store: (left, right, top, bottom).</summary>
    public Vector4 ToStored() => new(Left, Right, Top, Bottom);

    public static RectOffset FromStored(Vector4 value) => new((int)value.X, (int)value.Y, (int)value.Z, (int)value.W);
}
