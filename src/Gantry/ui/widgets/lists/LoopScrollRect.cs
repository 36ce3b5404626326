using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Lists;

/// <summary>
/// The recycling scroll list. So far it only takes the cell that the window manager hands it while
/// Lua creates a cell (<see cref="tempNewCell"/>); scrolling, filling and recycling come with the list itself.
/// </summary>
public abstract class LoopScrollRect : Behaviour
{
    /// <summary>The cell the window manager made last, for the list to parent.</summary>
    public SceneObject? tempNewCell;
}

public sealed class LoopHorizontalScrollRect : LoopScrollRect;

public sealed class LoopVerticalScrollRect : LoopScrollRect;
