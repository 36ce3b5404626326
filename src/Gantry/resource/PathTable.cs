namespace Gantry.Resource;

/// <summary>
/// Paths to values, compared ordinally, filled in batches and kept in the order they were added.
/// Entries are appended, then placed together: each path is hashed once and the batch is placed in
/// the order of its home slots, so filling a table far larger than the caches sweeps its slots
/// instead of touching them at random. Slots are open-addressed (linear probing) and hold a path's
/// hash beside its entry's position, so a probe compares strings only on a full hash match.
/// Nothing is removed but all at once.
/// </summary>
internal sealed class PathTable<TValue>
{
    private const int MinSlots = 16;
    private const int RadixBits = 11;

    private string[] paths = [];
    private TValue[] values = [];
    private Slot[] slots = [];
    private int homeShift;
    private int appended;

    /// <summary>The placed entries; appended ones count once placed.</summary>
    public int Count { get; private set; }

    /// <summary>Every placed path, in the order added.</summary>
    public IEnumerable<string> Paths
    {
        get
        {
            for (var i = 0; i < Count; i++) yield return paths[i];
        }
    }

    public string PathAt(int position) => paths[CheckedPosition(position)];

    public ref TValue ValueAt(int position) => ref values[CheckedPosition(position)];

    public bool Contains(string path) => IndexOf(path) >= 0;

    /// <summary>The position of the path, or -1 when it is not in the table.</summary>
    public int IndexOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RefuseWhileAppended();
        if (Count == 0) return -1;
        var hash = Hash(path);
        var mask = slots.Length - 1;
        for (var i = (int)(hash >> homeShift); ; i = (i + 1) & mask)
        {
            var slot = slots[i];
            if (slot.entry == 0) return -1;
            if (slot.hash == hash && string.Equals(paths[slot.entry - 1], path, StringComparison.Ordinal)) return slot.entry - 1;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> entries in all, so filling up to it moves nothing.</summary>
    public void EnsureCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > paths.Length)
        {
            Array.Resize(ref paths, count);
            Array.Resize(ref values, count);
        }
        EnsureSlots(count);
    }

    /// <summary>Appends an entry; it is found once <see cref="PlaceAppended"/> has placed it.</summary>
    public void Append(string path, TValue value)
    {
        ArgumentNullException.ThrowIfNull(path);
        var at = Count + appended;
        if (at == paths.Length)
        {
            var grown = Math.Max(MinSlots, (int)Math.Min(Array.MaxLength, 2L * paths.Length));
            Array.Resize(ref paths, grown);
            Array.Resize(ref values, grown);
        }
        paths[at] = path;
        values[at] = value;
        appended++;
    }

    /// <summary>
    /// Places the appended entries. A path already in the table, or appended twice, keeps its first
    /// value; the later entries are dropped and the rest keep their order.
    /// </summary>
    public void PlaceAppended()
    {
        if (appended == 0) return;
        var start = Count;
        var batch = appended;
        EnsureSlots(start + batch);
        var order = HomeOrder(start, batch);
        bool[]? dropped = null;
        foreach (var key in order)
        {
            var position = (int)(uint)key;
            if (!TryPlace((uint)(key >> 32), position)) (dropped ??= new bool[batch])[position - start] = true;
        }
        appended = 0;
        Count = start + batch;
        if (dropped is not null) Compact(start, dropped);
    }

    /// <summary>Empties the table and keeps its room.</summary>
    public void Clear()
    {
        var used = Count + appended;
        Array.Clear(paths, 0, used);
        Array.Clear(values, 0, used);
        if (used > 0) Array.Clear(slots);
        Count = 0;
        appended = 0;
    }

    // The home slot is the hash's top bits, so sorting by hash orders a batch by home slot at any size.
    private static uint Hash(string path) => (uint)string.GetHashCode(path.AsSpan());

    /// <summary>The batch's (hash, position) keys, stably sorted by home slot so equal paths stay in the order appended.</summary>
    private ulong[] HomeOrder(int start, int batch)
    {
        var keys = GC.AllocateUninitializedArray<ulong>(batch);
        for (var i = 0; i < batch; i++) keys[i] = ((ulong)Hash(paths[start + i]) << 32) | (uint)(start + i);
        if (batch < 2) return keys;
        var scratch = GC.AllocateUninitializedArray<ulong>(batch);
        for (var low = 32 + homeShift; low < 64; low += RadixBits)
        {
            SortByDigit(keys, scratch, low, Math.Min(RadixBits, 64 - low));
            (keys, scratch) = (scratch, keys);
        }
        return keys;
    }

    // One stable counting pass of a least-significant-digit-first radix sort.
    private static void SortByDigit(ulong[] from, ulong[] to, int low, int width)
    {
        var mask = (1UL << width) - 1;
        var starts = new int[(1 << width) + 1];
        foreach (var key in from) starts[(int)((key >> low) & mask) + 1]++;
        for (var digit = 1; digit < starts.Length; digit++) starts[digit] += starts[digit - 1];
        foreach (var key in from) to[starts[(int)((key >> low) & mask)]++] = key;
    }

    /// <summary>Puts the entry in the first free slot from its home; false when its path is there already.</summary>
    private bool TryPlace(uint hash, int position)
    {
        var mask = slots.Length - 1;
        var i = (int)(hash >> homeShift);
        for (; slots[i].entry != 0; i = (i + 1) & mask)
        {
            var slot = slots[i];
            if (slot.hash == hash && string.Equals(paths[slot.entry - 1], paths[position], StringComparison.Ordinal)) return false;
        }
        slots[i] = new Slot(hash, position + 1);
        return true;
    }

    /// <summary>Closes the gaps dropped entries left after <paramref name="start"/> and points their slots at the moved entries.</summary>
    private void Compact(int start, bool[] dropped)
    {
        var moved = new int[dropped.Length];
        var kept = start;
        for (var i = 0; i < dropped.Length; i++)
        {
            if (dropped[i]) continue;
            paths[kept] = paths[start + i];
            values[kept] = values[start + i];
            moved[i] = kept++;
        }
        Array.Clear(paths, kept, Count - kept);
        Array.Clear(values, kept, Count - kept);
        Count = kept;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].entry > start) slots[i] = slots[i] with { entry = moved[slots[i].entry - 1 - start] + 1 };
        }
    }

    /// <summary>Keeps the slots at most half full for <paramref name="count"/> entries; a larger table takes the old slots in their order.</summary>
    private void EnsureSlots(int count)
    {
        var needed = (long)Math.Max(MinSlots, slots.Length);
        while (needed < 2L * count) needed *= 2;
        if (needed == slots.Length) return;
        if (needed > Array.MaxLength) throw new InvalidOperationException($"A path table cannot hold {count} entries");
        var old = slots;
        slots = new Slot[needed];
        homeShift = 32 - System.Numerics.BitOperations.Log2((ulong)needed);
        foreach (var slot in old)
        {
            if (slot.entry != 0) Reinsert(slot);
        }
    }

    private void Reinsert(Slot slot)
    {
        var mask = slots.Length - 1;
        var i = (int)(slot.hash >> homeShift);
        while (slots[i].entry != 0) i = (i + 1) & mask;
        slots[i] = slot;
    }

    private int CheckedPosition(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(position, Count);
        return position;
    }

    private void RefuseWhileAppended()
    {
        if (appended > 0) throw new InvalidOperationException("Appended paths are looked up only once placed");
    }

    /// <summary>A path's hash and its entry's position plus one; zero marks a free slot.</summary>
    private readonly record struct Slot(uint hash, int entry);
}
