namespace Gantry.UI.Widgets.Drag;

/// <summary>Which side of the board a drop area stands for; opposite sides have opposite signs.</summary>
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
