/*
 * Describes pixel blocks by exclusive right and top edges, so blocks that only touch intersect in
 * an empty one.
 */
namespace Gantry.Engine.Rendering.Cameras;

/// <summary>An axis-aligned block of screen pixels, origin bottom-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Top => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Disjoint blocks get size zero, never negative: X 0..10 against 20..30 gives left 20, width
    /// 0.
    /// </summary>
    public PixelRect Intersect(PixelRect other)
    {
        int left = Math.Max(X, other.X), bottom = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), top = Math.Min(Top, other.Top);
        return new PixelRect(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }
}
