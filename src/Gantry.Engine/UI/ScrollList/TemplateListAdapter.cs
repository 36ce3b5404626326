using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// A ready list for templates and scripts: each holder is a copy of <see cref="ItemPrefab"/>, and
/// <see cref="ItemBound"/> tells the owner which item a holder now shows, so it fills the copy. With
/// <see cref="MeasureItems"/> each bound copy is measured by its layout (a content-size fitter on
/// the prefab) instead of taking the default size.
/// </summary>
[StoredType("TemplateListAdapter")]
public sealed class TemplateListAdapter : ScrollListAdapter<ScrollListParams, ItemViewsHolder>
{
    [Stored("itemPrefab")]
    public RectTransform? ItemPrefab { get; set; }

    [Stored("measureItems")]
    public bool MeasureItems { get; set; }

    /// <summary>(item index, the holder's root object) after a holder takes an item.</summary>
    public event Action<int, SceneObject>? ItemBound;

    protected override ItemViewsHolder CreateViewsHolder(int itemIndex)
    {
        if (ItemPrefab is null) throw new InvalidOperationException($"Scroll list '{Name}' has no item prefab.");
        var root = Instantiator.Instantiate(ItemPrefab.SceneObject, Content, active: true);
        root.Name = $"Item{HolderCount}";
        var holder = new ItemViewsHolder();
        holder.InitWithExistingRoot(root.RectTransform!, Content!, itemIndex);
        return holder;
    }

    protected override void UpdateViewsHolder(ItemViewsHolder holder)
    {
        ItemBound?.Invoke(holder.ItemIndex, holder.Root.SceneObject);
        if (!MeasureItems) return;
        holder.MarkForRebuild();
        ScheduleComputeVisibilityTwinPass();
    }
}
