using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>A ready grid for templates and scripts: <see cref="CellBound"/> tells the owner which item a cell now shows, so it fills the cell.</summary>
[StoredType("TemplateGridAdapter")]
public sealed class TemplateGridAdapter : GridAdapter<GridParams, ItemViewsHolder>
{
    /// <summary>(cell index, the cell's root object) after a cell takes an item.</summary>
    public event Action<int, SceneObject>? CellBound;

    protected override void UpdateCellViewsHolder(ItemViewsHolder cell) => CellBound?.Invoke(cell.ItemIndex, cell.Root.SceneObject);
}
