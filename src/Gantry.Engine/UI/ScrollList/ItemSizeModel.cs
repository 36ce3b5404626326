namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The sizes of a list's items along its scroll axis and the positions they give, in doubles so a
/// long list keeps sub-unit precision: item i starts at the start padding plus the sizes and
/// spacings of the items before it. A Fenwick tree over (size + spacing) keeps a resize and a
/// lookup by position logarithmic in the item count; inserts and removals rebuild it.
/// </summary>
public sealed class ItemSizeModel
{
    private double[] sizes = new double[16];
    private double[] tree = new double[17];
    private double spacing;

    public int Count { get; private set; }

    public double Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            Rebuild();
        }
    }

    public double PaddingStart { get; set; }

    public double PaddingEnd { get; set; }

    public double this[int index] => sizes[CheckIndex(index)];

    /// <summary>Start padding, every item and spacing, and end padding.</summary>
    public double ContentSize => Count == 0 ? PaddingStart + PaddingEnd : PaddingStart + Prefix(Count) - spacing + PaddingEnd;

    public void Reset(int count, double size)
    {
        EnsureCapacity(count);
        Array.Fill(sizes, size, 0, count);
        Count = count;
        Rebuild();
    }

    public void Insert(int index, int count, double size)
    {
        EnsureCapacity(Count + count);
        Array.Copy(sizes, index, sizes, index + count, Count - index);
        Array.Fill(sizes, size, index, count);
        Count += count;
        Rebuild();
    }

    public void Remove(int index, int count)
    {
        Array.Copy(sizes, index + count, sizes, index, Count - index - count);
        Count -= count;
        Rebuild();
    }

    public void SetSize(int index, double size)
    {
        var delta = size - sizes[CheckIndex(index)];
        if (delta == 0) return;
        sizes[index] = size;
        for (var node = index + 1; node <= Count; node += node & -node) tree[node] += delta;
    }

    /// <summary>Where item <paramref name="index"/> starts; <see cref="Count"/> gives where one more item would start.</summary>
    public double StartOf(int index) => PaddingStart + Prefix(index);

    public double EndOf(int index) => StartOf(index) + this[index];

    /// <summary>The item whose span (with the spacing after it) holds <paramref name="position"/>, clamped to the items; -1 when there are none.</summary>
    public int IndexAt(double position)
    {
        if (Count == 0) return -1;
        var rest = position - PaddingStart;
        var index = 0;
        for (var step = HighestBit(Count); step > 0; step >>= 1)
        {
            var next = index + step;
            if (next > Count || tree[next] > rest) continue;
            index = next;
            rest -= tree[next];
        }
        return Math.Min(index, Count - 1);
    }

    private double Prefix(int count)
    {
        var sum = 0.0;
        for (var node = count; node > 0; node -= node & -node) sum += tree[node];
        return sum;
    }

    private void Rebuild()
    {
        Array.Clear(tree, 0, Count + 1);
        for (var node = 1; node <= Count; node++)
        {
            tree[node] += sizes[node - 1] + spacing;
            var parent = node + (node & -node);
            if (parent <= Count) tree[parent] += tree[node];
        }
    }

    private void EnsureCapacity(int count)
    {
        if (count <= sizes.Length) return;
        var capacity = Math.Max(count, sizes.Length * 2);
        Array.Resize(ref sizes, capacity);
        tree = new double[capacity + 1];
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)Count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {Count} items.");

    private static int HighestBit(int value) => 1 << (31 - int.LeadingZeroCount(value));
}
