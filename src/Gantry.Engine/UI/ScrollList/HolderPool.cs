using Gantry.Engine.Core;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The holders of a list: the visible ones, in item order, and a few disabled ones waiting in a bin.
/// <see cref="Assign"/> gives every item of a range a holder, taking first those whose items left
/// the range (rebound to the new item), then the bin, and only then making one; what is left over
/// is disabled into the bin, or destroyed once the bin is full. A hook that throws is logged and the
/// pass goes on, with that holder unbound.
/// </summary>
internal sealed class HolderPool<THolder>(IHolderHooks<THolder> hooks, EngineObject owner) where THolder : ItemViewsHolder
{
    private const int RecycleBinCapacity = 4;

    private readonly List<THolder> leaving = [];
    private readonly List<THolder> recycleBin = [];
    private List<THolder> visible = [];
    private List<THolder> kept = [];

    /// <summary>Read by index: an interface enumerator would be boxed on every pass.</summary>
    public IReadOnlyList<THolder> Visible => visible;

    public int Count => visible.Count + recycleBin.Count;

    public THolder? Find(int itemIndex)
    {
        foreach (var holder in visible)
        {
            if (holder.ItemIndex == itemIndex) return holder;
        }
        return null;
    }

    /// <summary>Every visible holder is to take an item afresh at the next <see cref="Assign"/>.</summary>
    public void ReleaseAll()
    {
        leaving.AddRange(visible);
        visible.Clear();
    }

    /// <summary>Shifts the holders of items from <paramref name="index"/> on, for inserted or removed items; those of removed items are released.</summary>
    public void ShiftFrom(int index, int shift)
    {
        for (var i = visible.Count - 1; i >= 0; i--)
        {
            var holder = visible[i];
            if (holder.ItemIndex >= index - Math.Min(shift, 0)) holder.ShiftIndex(shift);
            else if (holder.ItemIndex >= index)
            {
                visible.RemoveAt(i);
                leaving.Add(holder);
            }
        }
    }

    /// <summary>Gives a holder to every item from <paramref name="first"/> to <paramref name="last"/> (none when last is below first).</summary>
    public void Assign(int first, int last)
    {
        kept.Clear();
        foreach (var holder in visible)
        {
            if (holder.ItemIndex >= first && holder.ItemIndex <= last) kept.Add(holder);
            else leaving.Add(holder);
        }
        (visible, kept) = (kept, visible);
        kept.Clear();
        var next = 0;
        for (var index = first; index <= last; index++)
        {
            if (next < visible.Count && visible[next].ItemIndex == index) kept.Add(visible[next++]);
            else if (Show(index) is { } shown) kept.Add(shown);
        }
        (visible, kept) = (kept, visible);
        kept.Clear();
        foreach (var holder in leaving) Disable(holder);
        leaving.Clear();
    }

    public void Bind(THolder holder)
    {
        try
        {
            hooks.Bind(holder);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, owner);
        }
    }

    /// <summary>Disables and destroys every holder, so the next pass makes new ones.</summary>
    public void DestroyAll()
    {
        leaving.AddRange(visible);
        leaving.AddRange(recycleBin);
        visible.Clear();
        recycleBin.Clear();
        foreach (var holder in leaving)
        {
            if (holder.ItemIndex >= 0) Recycle(holder, -1);
            holder.ItemIndex = -1;
            Destroy(holder);
        }
        leaving.Clear();
    }

    /// <summary>The list itself goes: its holders hear so once; their roots go with it.</summary>
    public void OnListDestroyed()
    {
        foreach (var holder in visible) BeforeDestroy(holder);
        foreach (var holder in recycleBin) BeforeDestroy(holder);
    }

    private THolder? Show(int index)
    {
        var holder = TakeRecyclable(leaving, index, rebind: true) ?? TakeRecyclable(recycleBin, index, rebind: false) ?? hooks.CreateHolder(index);
        if (holder is null) return null;
        holder.ItemIndex = index;
        hooks.Place(holder);
        Bind(holder);
        return holder;
    }

    private THolder? TakeRecyclable(List<THolder> from, int index, bool rebind)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var holder = from[i];
            if (!holder.HasRoot || !IsRecyclable(holder, index)) continue;
            from.RemoveAt(i);
            if (rebind) Recycle(holder, index);
            else holder.Root.SceneObject.SetActive(true);
            return holder;
        }
        return null;
    }

    private void Disable(THolder holder)
    {
        if (holder.ItemIndex >= 0) Recycle(holder, -1);
        holder.ItemIndex = -1;
        if (!holder.HasRoot) return;
        if (recycleBin.Count < RecycleBinCapacity)
        {
            holder.Root.SceneObject.SetActive(false);
            recycleBin.Add(holder);
            return;
        }
        Destroy(holder);
    }

    private void Destroy(THolder holder)
    {
        BeforeDestroy(holder);
        if (holder.HasRoot) EngineObject.Destroy(holder.Root.SceneObject);
    }

    // The hooks run on every pass, so each is guarded without a closure.
    private void Recycle(THolder holder, int newItemIndex)
    {
        try
        {
            hooks.BeforeRecycleOrDisable(holder, newItemIndex);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, owner);
        }
    }

    private bool IsRecyclable(THolder holder, int index)
    {
        try
        {
            return hooks.IsRecyclable(holder, index);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, owner);
            return false;
        }
    }

    private void BeforeDestroy(THolder holder)
    {
        try
        {
            holder.OnBeforeDestroy();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, owner);
        }
    }
}
