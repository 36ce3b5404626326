/*
 * Stores a corner and a size and derives the other edges and points from them on each read.
 */
using System.Numerics;

namespace Gantry.Engine.Core;

/// <summary>An axis-aligned rectangle given by its minimum corner and its size (Y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// A max below min gives a negative size, and Contains is then false everywhere.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Half-open: with X 0 and Width 10, 0 is inside and 10 is not.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;
}
