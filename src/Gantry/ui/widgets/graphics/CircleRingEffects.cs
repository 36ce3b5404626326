namespace Gantry.UI.Widgets.Graphics;

/// <summary>All children at once, without their animation.</summary>
public sealed class CircleRingEffectNull(CircleRing ring) : CircleRingEffectBase(ring)
{
    protected override bool AnimatesAll => false;
}

/// <summary>All children at once, with their animation.</summary>
public sealed class CircleRingEffectWhole(CircleRing ring) : CircleRingEffectBase(ring);

/// <summary>One by one, first to last.</summary>
public sealed class CircleRingEffectAlong(CircleRing ring) : CircleRingEffectBase(ring)
{
    protected override IEnumerable<int[]> Steps(int count) => Enumerable.Range(0, count).Select(i => new[] { i });
}

/// <summary>One by one, last to first.</summary>
public sealed class CircleRingEffectInverse(CircleRing ring) : CircleRingEffectBase(ring)
{
    protected override IEnumerable<int[]> Steps(int count) => Enumerable.Range(0, count).Reverse().Select(i => new[] { i });
}

/// <summary>From the middle outwards, a pair at a time (an odd count's middle child twice in the first step).</summary>
public sealed class CircleRingEffectExtend(CircleRing ring) : CircleRingEffectBase(ring)
{
    protected override IEnumerable<int[]> Steps(int count)
    {
        var left = count % 2 == 1 ? count / 2 : (count - 1) / 2;
        var right = count % 2 == 1 ? left : left + 1;
        for (; left >= 0 && right < count; left--, right++) yield return [left, right];
    }
}

/// <summary>From both ends inwards, a pair at a time (an odd count's middle child twice in the last step).</summary>
public sealed class CircleRingEffectMerge(CircleRing ring) : CircleRingEffectBase(ring)
{
    protected override IEnumerable<int[]> Steps(int count)
    {
        for (int left = 0, right = count - 1; right >= left; left++, right--) yield return [left, right];
    }
}
