using Gantry.Engine.Scene;
using Gantry.UI.Widgets.GroupAnim.Elements;

namespace Gantry.UI.Widgets.GroupAnim;

// Advancing, sampling and re-indexing the play records.
public abstract partial class GroupAniBase
{
    /// <summary>
    /// Shows every element at <paramref name="progress"/> (no delays, no lengths) on the item whose
    /// context is on <paramref name="rectTransform"/>, unless its record already shows that progress.
    /// </summary>
    public void SampleProgress(int index, RectTransform? rectTransform, float progress)
    {
        var record = _playings.GetValueOrDefault(index);
        if (rectTransform is null || rectTransform.SceneObject.GetComponent<GroupAniContext>() is not { } context) return;
        if (record is not null && record.progress == progress) return;
        foreach (var ani in _allAnis)
        {
            if (ignoreSizeAni && ani is SizeAni) continue;
            ani.DoApplyProgress(this, context, progress, false, PlayTiming.Sample, record);
        }
    }

    /// <summary>
    /// Items were inserted (<paramref name="itemsCount"/> above 0) or removed (below 0) at
    /// <paramref name="index"/>: the removed items' records and frozen progresses go, and the
    /// later ones move with their items.
    /// </summary>
    public virtual void OnCountChange(int index, int itemsCount)
    {
        var records = _playings.Values.ToArray();
        _playings.Clear();
        foreach (var record in records)
        {
            if (ShiftedIndex(record.index, index, itemsCount) is not { } moved) continue;
            record.index = moved;
            _playings[moved] = record;
        }
        var progresses = _dirtyProgresses.ToArray();
        _dirtyProgresses.Clear();
        foreach (var (item, progress) in progresses)
        {
            if (ShiftedIndex(item, index, itemsCount) is { } moved) _dirtyProgresses[moved] = progress;
        }
    }

    /// <summary>Where an item goes when <paramref name="itemsCount"/> items come (or, negative, go) at <paramref name="index"/>; null when it was removed.</summary>
    protected static int? ShiftedIndex(int item, int index, int itemsCount)
    {
        if (item < index) return item;
        if (itemsCount < 0 && item < index - itemsCount) return null;
        return item + itemsCount;
    }

    private void UpdatePlayings()
    {
        // An element's callback may run a pass of its own (a script refreshing the sweep): that one walks its own copy.
        var indices = passDepth++ == 0 ? passIndices : [];
        try
        {
            indices.Clear();
            indices.AddRange(_playings.Keys);
            foreach (var index in indices)
            {
                if (!_playings.TryGetValue(index, out var record)) continue;
                Tick(record, GetContextByIndex(index));
                UpdateDirtyProgresses(index, record.progress);
                if (record.IsFinished && _playings.GetValueOrDefault(index) == record) _playings.Remove(index);
            }
        }
        finally
        {
            passDepth--;
        }
    }

    private void Tick(LayoutPlayInfo record, GroupAniContext? context)
    {
        var progress = Math.Clamp(record.Advance(_now, out var timing), 0f, 1f);
        if (context is not null) Apply(record, context, progress, timing);
        record.progress = progress;
    }

    // Each element is applied only when its own progress differs from what it last applied to this
    // record. The record's ends are every element's ends: at elapsed 0 an element of no length could
    // read either, and a record of no length must show its start before it starts.
    private void Apply(LayoutPlayInfo record, GroupAniContext context, float progress, PlayTiming timing)
    {
        var elapsed = progress * record.duration;
        foreach (var ani in _allAnis)
        {
            if (ignoreSizeAni && ani is SizeAni) continue;
            var aniClass = ani.GetType();
            var own = progress <= 0f ? 0f : progress >= 1f ? 1f : ani.GetClampedProgress(elapsed);
            if (record.GetAniProgress(aniClass) == own) continue;
            ani.DoApplyProgress(this, context, own, record._reverse, timing, record);
            record.SetAniProgress(aniClass, own);
        }
    }
}
