namespace Gantry.UI.Widgets.Fly;

/// <summary>The kind of cell a fly pool spawns; the numbers are what the scripts pass to <see cref="FlyIconPool.Init"/>.</summary>
public enum FLY_ITEM_TYPE
{
    Effect = 0,
    Icon = 1,
}
