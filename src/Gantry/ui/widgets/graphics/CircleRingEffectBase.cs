using System.Collections;
using Gantry.Engine.Loop;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// A reveal style of a <see cref="CircleRing"/>: it spreads the angles of the shown children one
/// slot apart around the axis, then shows them all at once or, step by step on the hidden runner,
/// in the order its <see cref="Steps"/> give.
/// </summary>
public abstract class CircleRingEffectBase(CircleRing circleRing)
{
    protected readonly CircleRing _circleRing = circleRing;

    protected readonly List<float> _zAngleList = [];

    public IReadOnlyList<float> Angles => _zAngleList;

    /// <summary>The style for <paramref name="type"/>; <see cref="CircleRingEffectType.Null"/> for any other value.</summary>
    public static CircleRingEffectBase For(CircleRingEffectType type, CircleRing ring) => type switch
    {
        CircleRingEffectType.Whole => new CircleRingEffectWhole(ring),
        CircleRingEffectType.Along => new CircleRingEffectAlong(ring),
        CircleRingEffectType.Inverse => new CircleRingEffectInverse(ring),
        CircleRingEffectType.Extend => new CircleRingEffectExtend(ring),
        CircleRingEffectType.Merge => new CircleRingEffectMerge(ring),
        _ => new CircleRingEffectNull(ring),
    };

    /// <summary>Computes the angles of <paramref name="count"/> children around <paramref name="axisAngle"/> and reveals them.</summary>
    public virtual void CalculateChild(int count, float axisAngle)
    {
        _zAngleList.Clear();
        if (count <= 0 || _circleRing.divideCnt <= 0) return;
        var step = 360f / _circleRing.divideCnt;
        var first = _circleRing.offsetAngle + axisAngle - count * step / 2 + step / 2;
        for (var i = 0; i < count; i++)
        {
            var angle = first + i * step;
            _zAngleList.Add(angle > 360 ? angle - 360 : angle);
        }
        if (Steps(count) is { } steps) _circleRing.StartReveal(ShowChildCoroutine(steps));
        else ShowAll(count);
    }

    /// <summary>The indices shown at each step of a one-by-one reveal; null for a style that shows all at once.</summary>
    protected virtual IEnumerable<int[]>? Steps(int count) => null;

    /// <summary>Whether a child shown all at once plays its animation.</summary>
    protected virtual bool AnimatesAll => true;

    protected IEnumerator ShowChildCoroutine(IEnumerable<int[]> steps)
    {
        yield return new WaitSeconds(_circleRing.beginDelayTime);
        foreach (var step in steps)
        {
            yield return new WaitSeconds(_circleRing.intervalTime);
            foreach (var index in step) Show(index, withAnimation: true);
        }
    }

    private void ShowAll(int count)
    {
        for (var i = 0; i < count; i++) Show(i, AnimatesAll);
    }

    private void Show(int index, bool withAnimation)
    {
        if (index < _zAngleList.Count) _circleRing.SetAndShowChildBySiblingIndex(index, _zAngleList[index], withAnimation);
    }
}
