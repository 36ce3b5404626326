using Gantry.Pools;

namespace Gantry.Sdk.Ostrel;

/// <summary>The bridge's object pool: the framework's <see cref="ObjectPool{T}"/> under the name the SDK code uses. One thread only.</summary>
public sealed class SimpleObjectPool<T>(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    where T : class, new()
{
    private readonly ObjectPool<T> pool = new(actionOnGet, actionOnRelease);

    public int countAll => pool.countAll;

    public int countActive => pool.countActive;

    public int countInactive => pool.countInactive;

    public T Get() => pool.Get();

    public void Release(T element) => pool.Release(element);

    public void Clear() => pool.Clear();
}
