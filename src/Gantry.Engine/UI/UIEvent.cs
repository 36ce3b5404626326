using Gantry.Engine.Core;

namespace Gantry.Engine.UI;

/// <summary>
/// A list of listeners run in the order they were added. Listeners added or removed while it
/// runs take effect next time; a listener that throws is logged and the others still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
