namespace Gantry.UI.Widgets.Drag;

/// <summary>The kind of drop area a dragged object is over, as the drag-out sensors report it to Lua.</summary>
public enum AreaType
{
    None = 0,
    All = 1,
    Recycle = 2,
    CameraMove = 3,
    Recycle2 = 4,
}
