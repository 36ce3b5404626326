using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.UI.Widgets.GroupAnim;

// Sending the scheduled items as one batch with staggered start times, and the end of a sweep.
public abstract partial class GroupAniSweep
{
    private readonly List<GroupAniContext> batch = [];
    private readonly List<int> sending = [];
    private Vector2 _basePos;
    private int _baseIndex;
    private float _baseTime;
    private int _levelCount = -1;
    private int _playingCountBeforeUpdate;

    /// <summary>The sum of the anchored positions of <paramref name="rectTransform"/> and its ancestors, <paramref name="levelToParent"/> nodes in all.</summary>
    public static Vector2 GetPosInParent(RectTransform rectTransform, int levelToParent)
    {
        var sum = Vector2.Zero;
        Transform? node = rectTransform;
        for (var level = 0; level < levelToParent && node is RectTransform rect; level++, node = node.Parent) sum += rect.AnchoredPosition;
        return sum;
    }

    protected override void OnBeforeUpdatePlaying()
    {
        if (HasScheduled) SendScheduled();
        _playingCountBeforeUpdate = playings.Count;
    }

    protected override void OnPostUpdatePlaying()
    {
        if (playings.Count > 0 || _playingCountBeforeUpdate == 0) return;
        if (_state == State.In)
        {
            _state = State.Normal;
            OnInFinish();
        }
        else if (_state == State.Out)
        {
            _state = State.Closed;
            OnOutFinish();
        }
    }

    private void SendScheduled()
    {
        if (_levelCount == -1) FindLevel();
        if (_levelCount == -1) return;
        if (playings.Count > 0) TakeBaseFromPlaying();
        else TakeBaseFromScheduled();
        var (aniType, speed) = _state switch
        {
            State.Init or State.In => (AniType.In, 1f),
            State.Normal => (AniType.FollowUp, followUpSpeed),
            State.OutInit or State.Out => (AniType.Out, exitSpeed),
            _ => (AniType.FollowUp, 1f),
        };
        // A script answering a start event may schedule more: this batch is the items scheduled now.
        sending.Clear();
        sending.AddRange(_scheduled);
        var diagonal = ScreenDiagonal();
        foreach (var index in sending)
        {
            _played.Add(index);
            if (GetContextByIndex(index) is not { } context) continue;
            var delay = orderByIndex
                ? delayScale * (index - _baseIndex)
                : diagonal > 0f ? delayScale * Vector2.Dot(GetPosInParent(context._rectTransform, _levelCount) - _basePos, _curShowOrderVec2) / diagonal : 0f;
            AddToPlaying(NewRecord(index, _baseTime + (speed > 0f ? delay / speed : delay), aniType));
        }
        foreach (var index in sending) _scheduled.Remove(index);
    }

    /// <summary>The level is found once, from the first scheduled item with a view: the parent steps up to the content parent (or to the root).</summary>
    private void FindLevel()
    {
        foreach (var index in _scheduled)
        {
            if (GetContextByIndex(index) is not { } context) continue;
            var steps = 0;
            for (var node = (Transform)context._rectTransform; node.Parent is { } parent; node = parent)
            {
                steps++;
                if (parent == _contentParent) break;
            }
            _levelCount = steps;
            return;
        }
    }

    private void TakeBaseFromPlaying()
    {
        SpeedUpIfDelayTooLong();
        foreach (var record in playings.Values)
        {
            if (orderByIndex)
            {
                _baseTime = record.startTime;
                _baseIndex = record.index;
                return;
            }
            if (GetContextByIndex(record.index) is not { } context) continue;
            _basePos = GetPosInParent(context._rectTransform, _levelCount);
            _baseTime = record.startTime;
            return;
        }
    }

    private void TakeBaseFromScheduled()
    {
        if (orderByIndex)
        {
            _baseIndex = _scheduled.Min();
            _baseTime = Now + firstDelay;
            return;
        }
        batch.Clear();
        foreach (var index in _scheduled)
        {
            if (GetContextByIndex(index) is { } context) batch.Add(context);
        }
        if (batch.Count == 0) return;
        _basePos = GetFirstByDirection(batch, _curShowOrderVec2);
        _baseTime = Now + firstDelay;
    }

    /// <summary>Pulls the records forward so the next batch does not wait behind a long queue: the earliest visible start (else the latest start) comes to now.</summary>
    private void SpeedUpIfDelayTooLong()
    {
        var earliestVisible = float.MaxValue;
        var latest = float.MinValue;
        foreach (var record in playings.Values)
        {
            if (record._isVisible) earliestVisible = Math.Min(earliestVisible, record.startTime);
            latest = Math.Max(latest, record.startTime);
        }
        var reference = earliestVisible < float.MaxValue ? earliestVisible : latest;
        var offset = reference - Now - (_state == State.In ? firstDelay : 0f);
        if (offset <= 0f) return;
        foreach (var record in playings.Values) record.startTime -= offset;
    }

    /// <summary>The position of the item that comes first along <paramref name="direction"/>; the earlier one on a tie.</summary>
    private Vector2 GetFirstByDirection(List<GroupAniContext> items, Vector2 direction)
    {
        var best = float.MaxValue;
        var first = Vector2.Zero;
        foreach (var context in items)
        {
            var position = GetPosInParent(context._rectTransform, _levelCount);
            var along = Vector2.Dot(position, direction);
            if (along >= best) continue;
            best = along;
            first = position;
        }
        return first;
    }

    private static float ScreenDiagonal()
    {
        long width = ScreenUtils.width, height = ScreenUtils.height;
        return MathF.Sqrt(width * width + height * height);
    }
}
