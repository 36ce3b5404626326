using Gantry.Engine.Core;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// A list of listeners run in the order they were added. Listeners added or removed while it
/// runs take effect next time; a listener that throws is logged and the others still run.
/// </summary>
public abstract class ListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    protected void Run(Action<TListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}

/// <summary>An event without values (a click).</summary>
public class UIEvent : ListenerList<Action>
{
    public void Invoke() => Run(listener => listener());
}

/// <summary>An event with one value (a toggle's state, a slider's value, an input field's text).</summary>
public class UIEvent<T> : ListenerList<Action<T>>
{
    public void Invoke(T value) => Run(listener => listener(value));
}

/// <summary>An event with two values (a list's item index and the cell showing it).</summary>
public class UIEvent<T1, T2> : ListenerList<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second) => Run(listener => listener(first, second));
}
