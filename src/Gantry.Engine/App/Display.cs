namespace Gantry.Engine.App;

/// <summary>A monitor: its top-left corner in the desktop's layout and its native size, in pixels.</summary>
public readonly record struct Display(int X, int Y, int Width, int Height, int RefreshRate = 60)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
