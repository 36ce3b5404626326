using System.Buffers;

namespace Gantry.Engine.Scene;

/// <summary>
/// A copy of a list in an array from the shared pool, for walking the list while the callbacks it
/// runs may change it, without allocating. Dispose gives the array back.
/// </summary>
internal readonly ref struct PooledSnapshot<T> where T : class
{
    private readonly T[] items;
    private readonly int count;

    public PooledSnapshot(ReadOnlySpan<T> source)
    {
        count = source.Length;
        items = count == 0 ? [] : ArrayPool<T>.Shared.Rent(count);
        source.CopyTo(items);
    }

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => new ReadOnlySpan<T>(items, 0, count).GetEnumerator();

    public void Dispose()
    {
        // Cleared so the pool holds no scene objects alive.
        if (count > 0) ArrayPool<T>.Shared.Return(items, clearArray: true);
    }
}
