namespace Gantry.Pools;

// Pools keyed by element type, so per-frame code borrows scratch collections instead of allocating
// them. Collections come back empty and keep their capacity. Each thread has its own pools: engines
// run side by side on their own threads, and one pool shared by them would hand a collection to two
// callers at once.

public static class ListPool<T>
{
    [ThreadStatic]
    private static ObjectPool<List<T>>? threadPool;

    private static ObjectPool<List<T>> pool => threadPool ??= new(null, list => list.Clear());

    public static List<T> Get() => pool.Get();

    public static ObjectPool<List<T>>.PooledObject Get(out List<T> value) => pool.Get(out value);

    public static void Release(List<T> toRelease) => pool.Release(toRelease);
}

public static class HashSetPool<T>
{
    [ThreadStatic]
    private static ObjectPool<HashSet<T>>? threadPool;

    private static ObjectPool<HashSet<T>> pool => threadPool ??= new(null, set => set.Clear());

    public static HashSet<T> Get() => pool.Get();

    public static ObjectPool<HashSet<T>>.PooledObject Get(out HashSet<T> value) => pool.Get(out value);

    public static void Release(HashSet<T> toRelease) => pool.Release(toRelease);
}

public static class DictionaryPool<TKey, TValue> where TKey : notnull
{
    [ThreadStatic]
    private static ObjectPool<Dictionary<TKey, TValue>>? threadPool;

    private static ObjectPool<Dictionary<TKey, TValue>> pool => threadPool ??= new(null, dictionary => dictionary.Clear());

    public static Dictionary<TKey, TValue> Get() => pool.Get();

    public static ObjectPool<Dictionary<TKey, TValue>>.PooledObject Get(out Dictionary<TKey, TValue> value) => pool.Get(out value);

    public static void Release(Dictionary<TKey, TValue> toRelease) => pool.Release(toRelease);
}

/// <summary>Elements come back in the state they were released in.</summary>
public static class GenericPool<T> where T : class, new()
{
    [ThreadStatic]
    private static ObjectPool<T>? threadPool;

    private static ObjectPool<T> pool => threadPool ??= new();

    public static T Get() => pool.Get();

    public static ObjectPool<T>.PooledObject Get(out T value) => pool.Get(out value);

    public static void Release(T toRelease) => pool.Release(toRelease);
}

/// <summary>A second pool of the same kind as <see cref="GenericPool{T}"/>, independent of it.</summary>
public static class UnsafeGenericPool<T> where T : class, new()
{
    [ThreadStatic]
    private static ObjectPool<T>? threadPool;

    private static ObjectPool<T> pool => threadPool ??= new();

    public static T Get() => pool.Get();

    public static ObjectPool<T>.PooledObject Get(out T value) => pool.Get(out value);

    public static void Release(T toRelease) => pool.Release(toRelease);
}
