namespace Gantry.UI.Widgets.Adapters;

/// <summary>How a list of Lua cells knows its items' sizes.</summary>
public enum SizeMode
{
    /// <summary>Every item has the default size, measured once from a sample cell.</summary>
    Static = 0,

    /// <summary>Each item's size is kept per index and applied without layout work.</summary>
    DynamicCache = 1,

    /// <summary>The cell's layout is measured on every bind and kept measured by a cell size modifier.</summary>
    DynamicFull = 2,
}
