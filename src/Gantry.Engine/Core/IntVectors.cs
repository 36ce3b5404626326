namespace Gantry.Engine.Core;

/// <summary>An integer 2-vector: grid sizes and 2D cells.</summary>
public readonly record struct Vector2Int(int X, int Y);

/// <summary>An integer 3-vector: grid cells (y is the height).</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    /// <summary>The cell of a position: each component rounded to the nearest integer, halves to even.</summary>
    public static Vector3Int RoundToEven(System.Numerics.Vector3 position) =>
        new((int)MathF.Round(position.X), (int)MathF.Round(position.Y), (int)MathF.Round(position.Z));
}
