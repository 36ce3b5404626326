using Gantry.Engine.Core;
using Gantry.Lua;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.UI.Controller;

// The sweep animation a list or grid of Lua cells carries: item numbers from 1 become indices from 0,
// animation types are In 0, FollowUp 1, Out 2. The commands wait for the list to initialise and do
// nothing on a list without a sweep. Each callback records a clear action, and setting one again
// releases the function it replaces.
public sealed partial class UIController
{
    private readonly Dictionary<(ScrollViewAni Sweep, string Event), Action> sweepCallbacks = [];

    /// <summary>Stops the item, then plays it with <paramref name="aniType"/> after <paramref name="delay"/> seconds.</summary>
    [LuaMember]
    public void PlayScrollViewAniByIndex(IOSAL? osa, int index, float delay, int aniType)
    {
        if (SweepAniType(osa, aniType, nameof(PlayScrollViewAniByIndex)) is { } type)
            AfterListInit(osa, index, nameof(PlayScrollViewAniByIndex), (list, at) => list.GetScrollViewAni()?.PlayByIndex(at, delay, type));
    }

    [LuaMember]
    public void StopScrollViewAniByIndex(IOSAL? osa, int index) =>
        AfterListInit(osa, index, nameof(StopScrollViewAniByIndex), (list, at) => list.GetScrollViewAni()?.StopByIndex(at));

    [LuaMember]
    public void StopScrollViewAniAll(IOSAL? osa) => AfterListInit(osa, list => list.GetScrollViewAni()?.StopAll());

    /// <summary>Freezes the item at <paramref name="progress"/> until it plays again or is stopped.</summary>
    [LuaMember]
    public void SetScrollViewAniProgressByIndex(IOSAL? osa, int index, float progress) =>
        AfterListInit(osa, index, nameof(SetScrollViewAniProgressByIndex), (list, at) => list.GetScrollViewAni()?.SetProgressByIndex(at, progress));

    [LuaMember]
    public void ScheduleScrollViewAniByIndexAndCount(IOSAL? osa, int index, int count, int aniType)
    {
        if (count < 0)
        {
            EngineLog.Error($"{nameof(ScheduleScrollViewAniByIndexAndCount)}: the item count must be at least 0 (got {count}).", this);
            return;
        }
        if (SweepAniType(osa, aniType, nameof(ScheduleScrollViewAniByIndexAndCount)) is { } type)
            AfterListInit(osa, index, nameof(ScheduleScrollViewAniByIndexAndCount), (list, at) => list.GetScrollViewAni()?.ScheduleByIndexAndCount(at, count, type));
    }

    [LuaMember]
    public void ScheduleScrollViewAniAll(IOSAL? osa, int aniType)
    {
        if (SweepAniType(osa, aniType, nameof(ScheduleScrollViewAniAll)) is { } type)
            AfterListInit(osa, list => list.GetScrollViewAni()?.ScheduleAll(type));
    }

    /// <summary>The function gets (item number from 1, progress) when an item's event element fires.</summary>
    [LuaMember]
    public void SetScrollViewAniPlayCallback(IOSAL? osa, LuaFunction? callback) =>
        AfterListInit(osa, callback, (list, function) =>
        {
            Action<int, float>? handler = null;
            ReplaceSweepCallback(list.GetScrollViewAni(), nameof(ScrollViewAni.onAniStart), function,
                (sweep, call) => sweep.onAniStart += handler = (number, progress) => call([number, progress]),
                sweep => sweep.onAniStart -= handler);
        });

    /// <summary>The function is called without arguments each time the In sweep of the list's node ends.</summary>
    [LuaMember]
    public void SetAniFinishCallback(IOSAL? osa, LuaFunction? callback)
    {
        if (!IsLiveList(osa))
        {
            callback?.Dispose();
            return;
        }
        Action? handler = null;
        ReplaceSweepCallback(osa!.SceneObject.GetComponent<ScrollViewAni>(), nameof(ScrollViewAni.onInFinish), callback,
            (sweep, call) => sweep.onInFinish += handler = () => call([]),
            sweep => sweep.onInFinish -= handler);
    }

    /// <summary>Sweeps the list's visible items in again.</summary>
    [LuaMember]
    public void RefreshOSAAni(IOSAL? osa)
    {
        if (IsLiveList(osa)) RefreshLayoutAni(osa!.SceneObject);
    }

    /// <summary>
    /// Binds the function to one event of the sweep in place of the one this UI bound there before,
    /// which is unbound and released at once. Only this UI's own handler is ever removed: the list
    /// itself listens to the end of the In sweep. A UI cleared while the binding waited for its list binds nothing.
    /// </summary>
    private void ReplaceSweepCallback(ScrollViewAni? sweep, string eventName, LuaFunction? function,
        Action<ScrollViewAni, Action<object?[]>> add, Action<ScrollViewAni> remove)
    {
        if (sweep is null || function is null || !isAlive)
        {
            function?.Dispose();
            return;
        }
        var key = (sweep, eventName);
        if (sweepCallbacks.Remove(key, out var replaced) && _clearActions.Remove(replaced)) replaced();
        var clear = RecordBinding(sweep, function, add, bound =>
        {
            remove(bound);
            sweepCallbacks.Remove(key);
        }, static (_, values) => values);
        if (clear is not null) sweepCallbacks[key] = clear;
    }

    /// <summary>The animation type of a Lua number; null, with an error line, for one that names none, or when there is nothing to do.</summary>
    private AniType? SweepAniType(IOSAL? osa, int aniType, string operation)
    {
        if (!IsLiveList(osa)) return null;
        if (Enum.IsDefined((AniType)aniType)) return (AniType)aniType;
        EngineLog.Error($"{operation}: animation type {aniType} is not In 0, FollowUp 1 or Out 2.", this);
        return null;
    }
}
