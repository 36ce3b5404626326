using System.Numerics;

namespace Gantry.Engine.Scene.Constraints;

/// <summary>
/// Moves its node after the frame's animation towards the weighted blend of its sources. The
/// constraint's own <see cref="Weight"/> blends that result with the node's current pose, so 0
/// leaves the node alone (a constraint with a rest pose puts it there) and 1 puts it fully on the
/// sources. Sources whose transform is gone or
/// whose weight is not positive do not count; with none left the node is not touched.
/// </summary>
public abstract class SourceConstraint : Behaviour
{
    private readonly List<ConstraintSource> sources = [];

    public float Weight { get; set; } = 1f;

    /// <summary>Whether the constraint acts; a new one waits until it is switched on.</summary>
    public bool ConstraintActive { get; set; }

    public int SourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public void SetSources(IEnumerable<ConstraintSource> replacement)
    {
        sources.Clear();
        sources.AddRange(replacement);
    }

    /// <summary>Applies the constraint now rather than after the next frame's animation.</summary>
    public void ApplyNow()
    {
        if (!ConstraintActive || (Weight <= 0f && !HasRest)) return;
        var live = sources.Where(source => IsAlive(source.SourceTransform) && source.Weight > 0f).ToList();
        if (live.Count > 0) Apply(live, Math.Clamp(Weight, 0f, 1f));
    }

    /// <summary>True for a constraint that blends from a rest pose of its own, so weight 0 puts the node at rest rather than leaving it.</summary>
    protected virtual bool HasRest => false;

    protected override void LateUpdate() => ApplyNow();

    /// <summary>Puts the node on the blend of <paramref name="live"/>, each with a transform and a positive weight.</summary>
    protected abstract void Apply(IReadOnlyList<ConstraintSource> live, float weight);

    protected static Vector3 BlendPositions(IReadOnlyList<ConstraintSource> live, Func<ConstraintSource, Vector3> position)
    {
        var total = live.Sum(source => source.Weight);
        return live.Aggregate(Vector3.Zero, (sum, source) => sum + position(source) * (source.Weight / total));
    }

    /// <summary>The normalised weighted sum, each rotation turned into the first one's hemisphere.</summary>
    protected static Quaternion BlendRotations(IReadOnlyList<ConstraintSource> live, Func<ConstraintSource, Quaternion> rotation)
    {
        var first = rotation(live[0]);
        var sum = new Quaternion(0, 0, 0, 0);
        foreach (var source in live)
        {
            var value = rotation(source);
            if (Quaternion.Dot(first, value) < 0f) value = Quaternion.Negate(value);
            sum += value * source.Weight;
        }
        return Quaternion.Normalize(sum);
    }
}
