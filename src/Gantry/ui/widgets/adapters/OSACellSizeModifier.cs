using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// Keeps a list item's size equal to its cell's laid-out size: it measures the cell (after every
/// frame with <see cref="autoRefresh"/>, or on <see cref="Refresh"/>) and, when the size moved by
/// 0.001 or more, gives the item that size. The list is the nearest parent list of Lua cells.
/// </summary>
[StoredType("OSACellSizeModifier")]
[LuaExport(MarkedOnly = true)]
public sealed class OSACellSizeModifier : Behaviour
{
    private const float Tolerance = 0.001f;

    private RectTransform? _sourceRectTransform;
    private OSALScrollView? _osal;
    private LayoutElement? le;
    private bool _inited;
    private int _oldIndex = -1;

    [Stored]
    public bool autoRefresh { get; set; }

    /// <summary>After a shrink, the list's normalised position is applied again so the content is clamped.</summary>
    [Stored]
    public bool smallRefresh { get; set; } = true;

    /// <summary>The element measured instead of this one.</summary>
    [Stored]
    public Transform? sourceOverride { get; set; }

    [Stored]
    public bool isDefaultSize { get; set; }

    /// <summary>The size given back to the item when this is disabled.</summary>
    [Stored]
    public float defaultSize { get; set; }

    /// <summary>The item index of the holder last found; -1 before.</summary>
    public int oldIndex => _oldIndex;

    [LuaMember]
    public void Refresh()
    {
        if (!EnsureInited() || SceneObject.RectTransform is not { } own) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(own);
        var source = _sourceRectTransform!;
        var size = _osal!.IsHorizontal ? source.Rect.Width * source.LocalScale.X : source.Rect.Height * source.LocalScale.Y;
        if (GetCurrentViewHolder() is not { } holder) return;
        var current = (float)_osal.GetItemSize(holder.ItemIndex);
        if (Math.Abs(current - size) < Tolerance) return;
        UpdateSize(holder, size, current);
    }

    /// <summary>Unsets the written preferred size, so the next measure reads the cell afresh.</summary>
    public void ClearBuffer()
    {
        if (!EnsureInited() || GetLayout() is not { } element) return;
        if (_osal!.IsHorizontal) element.PreferredWidth = LayoutElement.Unset;
        else element.PreferredHeight = LayoutElement.Unset;
    }

    /// <summary>Finds the parent list and the measured element; retried until both are there.</summary>
    public bool EnsureInited()
    {
        if (_inited) return true;
        _osal ??= SceneObject.GetComponentInParent<OSALScrollView>(includeInactive: true);
        _sourceRectTransform ??= sourceOverride as RectTransform ?? SceneObject.RectTransform;
        _inited = _osal is not null && _sourceRectTransform is not null;
        return _inited;
    }

    /// <summary>This object's layout element, else its parent's (the list's wrapper).</summary>
    public LayoutElement? GetLayout() =>
        le ??= GetComponent<LayoutElement>() ?? Transform.Parent?.SceneObject.GetComponent<LayoutElement>();

    /// <summary>The visible holder whose root is the measured element or its parent.</summary>
    public OSALScrollItemViewHolder? GetCurrentViewHolder()
    {
        if (_osal is null || _sourceRectTransform is not { } source) return null;
        for (var i = 0; i < _osal.VisibleItemsCount; i++)
        {
            var holder = _osal.GetItemViewsHolder(i)!;
            if (!holder.HasRoot || holder.Root != source && holder.Root != source.Parent) continue;
            _oldIndex = holder.ItemIndex;
            return holder;
        }
        return null;
    }

    public void UpdateSize(OSALScrollItemViewHolder holder, float newSize, float curSize)
    {
        var list = _osal!;
        if (GetLayout() is { } element)
        {
            if (list.IsHorizontal) element.PreferredWidth = newSize;
            else element.PreferredHeight = newSize;
        }
        if (holder.ItemIndex < 0) return;
        list.RequestChangeItemSizeAndUpdateLayout(holder.ItemIndex, newSize);
        list.CorrectPositionsOfVisibleItems();
        ((IOSAL)list).AfterSizeChange();
        if (newSize < curSize && smallRefresh) list.SetNormalizedPosition(list.NormalizedPosition);
    }

    protected override void LateUpdate()
    {
        if (autoRefresh && SceneObject.ActiveInHierarchy) Refresh();
    }

    /// <summary>Gives the item its default size back, except the first item, which keeps its size.</summary>
    protected override void OnDisable()
    {
        if (!_inited || !isDefaultSize || defaultSize <= 0 || GetCurrentViewHolder() is not { ItemIndex: >= 1 } holder) return;
        UpdateSize(holder, defaultSize, (float)_osal!.GetItemSize(holder.ItemIndex));
    }
}
