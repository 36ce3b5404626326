using System.Collections;

namespace Gantry.Engine.Scene;

/// <summary>Something kept in a <see cref="SlotList{T}"/>, which records its place in the item.</summary>
internal interface IListSlot
{
    int ListSlot { get; set; }
}

/// <summary>
/// An ordered list whose items know their slot, so removing one is O(1): it leaves a hole, and the
/// holes are closed in order (from the first one on) the next time the list is read by position or
/// walked. Appending and removing alone never shift the others; like <see cref="List{T}"/>, a walk
/// throws when the list changes under it.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T> where T : class, IListSlot
{
    private const int NoHole = int.MaxValue;

    private T?[] items = [];
    private int end;
    private int count;
    private int firstHole = NoHole;
    private int version;

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the list has {count} items");
            Compact();
            return items[index]!;
        }
    }

    public void Add(T item)
    {
        if (end == items.Length) MakeRoom();
        item.ListSlot = end;
        items[end++] = item;
        count++;
        version++;
    }

    /// <summary>Puts the item at <paramref name="index"/> (0..Count), shifting the ones from there on.</summary>
    public void Insert(int index, T item)
    {
        Compact();
        if (end == items.Length) MakeRoom();
        Array.Copy(items, index, items, index + 1, end - index);
        items[index] = item;
        end++;
        count++;
        for (var i = index; i < end; i++) items[i]!.ListSlot = i;
        version++;
    }

    public bool Remove(T item)
    {
        var slot = item.ListSlot;
        if (!Holds(item, slot)) return false;
        items[slot] = null;
        item.ListSlot = -1;
        count--;
        if (slot < firstHole) firstHole = slot;
        if (count == 0) Clear();
        version++;
        return true;
    }

    public int IndexOf(T item)
    {
        Compact();
        return Holds(item, item.ListSlot) ? item.ListSlot : -1;
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of <paramref name="item"/>.</summary>
    public void Replace(T item, T replacement)
    {
        var slot = item.ListSlot;
        if (!Holds(item, slot)) return;
        items[slot] = replacement;
        replacement.ListSlot = slot;
        item.ListSlot = -1;
        version++;
    }

    public void Clear()
    {
        for (var i = 0; i < end; i++)
        {
            if (items[i] is { } item) item.ListSlot = -1;
        }
        Array.Clear(items, 0, end);
        end = 0;
        count = 0;
        firstHole = NoHole;
        version++;
    }

    /// <summary>The items in order, valid until the list changes.</summary>
    public ReadOnlySpan<T> AsSpan()
    {
        Compact();
        return new ReadOnlySpan<T>(items!, 0, count);
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool Holds(T item, int slot) => (uint)slot < (uint)end && ReferenceEquals(items[slot], item);

    private void Compact()
    {
        if (firstHole >= end) return;
        var write = firstHole;
        for (var read = firstHole + 1; read < end; read++)
        {
            var item = items[read];
            if (item is null) continue;
            item.ListSlot = write;
            items[write++] = item;
        }
        Array.Clear(items, write, end - write);
        end = write;
        firstHole = NoHole;
    }

    /// <summary>A full array is compacted when a quarter of it is holes, so the cost stays O(1) a change; otherwise it doubles.</summary>
    private void MakeRoom()
    {
        if (end - count >= end / 4 && count < end)
        {
            Compact();
            return;
        }
        Array.Resize(ref items, Math.Max(4, items.Length * 2));
    }

    public struct Enumerator : IEnumerator<T>
    {
        private readonly SlotList<T> list;
        private readonly int version;
        private int index;

        internal Enumerator(SlotList<T> list)
        {
            this.list = list;
            version = list.version;
            index = -1;
        }

        public readonly T Current => list.items[index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("The list changed while it was walked.");
            return ++index < list.count;
        }

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
