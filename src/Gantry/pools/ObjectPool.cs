using Gantry.Engine.Core;

namespace Gantry.Pools;

/// <summary>
/// A stack of idle elements with optional get and release callbacks. Main thread only; it never
/// trims or destroys what it holds.
/// </summary>
public sealed class ObjectPool<T> where T : class, new()
{
    private readonly Stack<T> m_Stack = new();
    // The idle elements again, by reference, so one cannot be stacked twice and handed to two callers.
    private readonly HashSet<T> idle = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }

    public int countInactive => m_Stack.Count;

    public int countActive => countAll - countInactive;

    public T Get()
    {
        T element;
        if (m_Stack.Count > 0)
        {
            element = m_Stack.Pop();
            idle.Remove(element);
        }
        else
        {
            element = new T();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public PooledObject Get(out T element)
    {
        element = Get();
        return new PooledObject(element, this);
    }

    /// <summary>
    /// Gives the element back. A null is ignored: stored, it would later be handed out and break the
    /// clearing callbacks. An element that is idle already is reported and not stored again.
    /// </summary>
    public void Release(T element)
    {
        if (element is null)
            return;
        if (idle.Contains(element))
        {
            EngineLog.Error($"ObjectPool<{typeof(T).Name}>: an element released twice is kept once, so it is not handed out twice.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
        idle.Add(element);
    }

    /// <summary>Forgets the idle elements; <see cref="countAll"/> still counts them.</summary>
    public void Clear()
    {
        m_Stack.Clear();
        idle.Clear();
    }

    /// <summary>Borrows an element for a scope; disposing releases it once.</summary>
    public struct PooledObject : IDisposable
    {
        private T? element;
        private readonly ObjectPool<T> pool;

        internal PooledObject(T element, ObjectPool<T> pool)
        {
            this.element = element;
            this.pool = pool;
        }

        public void Dispose()
        {
            if (element is null)
                return;
            pool.Release(element);
            element = null;
        }
    }
}
