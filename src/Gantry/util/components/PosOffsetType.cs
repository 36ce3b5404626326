namespace Gantry.Util.Components;

/// <summary>A side or direction of movement; opposite directions are negatives of each other.</summary>
public enum PosOffsetType
{
    None = 0,
    Left = 1,
    Right = -1,
    Forward = 2,
    Back = -2,
    Down = 3,
    Up = -3,
}
