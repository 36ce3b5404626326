using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    private readonly List<Action> _clearActions = [];

    /// <summary>The number of bindings recorded and not yet undone.</summary>
    public int ClearActionCount => _clearActions.Count;

    /// <summary>
    /// Binds a Lua function to a widget's event and records how to undo it. When the event fires the
    /// function gets this UI's table, the widget and the event's values; if the UI was cleared during
    /// that call, the function is released when the call returns. The clear action removes every
    /// listener of that event (<paramref name="clearListeners"/>) and releases the function, or leaves
    /// the release to the call in progress. A null widget or function records nothing.
    /// </summary>
    public void AddLuaBinding<TWidget>(TWidget? widget, LuaFunction? function,
        Action<TWidget, Action<object?[]>> addListener, Action<TWidget> clearListeners) where TWidget : class
    {
        var table = luaTable;
        RecordBinding(widget, function, addListener, clearListeners, (bound, eventValues) => [table, bound, .. eventValues]);
    }

    /// <summary>The binding protocol with the arguments the function gets chosen by <paramref name="arguments"/>; returns the clear action recorded, if any.</summary>
    private Action? RecordBinding<TWidget>(TWidget? widget, LuaFunction? function, Action<TWidget, Action<object?[]>> addListener,
        Action<TWidget> clearListeners, Func<TWidget, object?[], object?[]> arguments) where TWidget : class
    {
        if (widget is null || widget is EngineObject gone && !IsAlive(gone) || function is null)
        {
            function?.Dispose();
            return null;
        }
        var listener = new LuaListener(function);
        addListener(widget, eventValues =>
        {
            listener.Call(arguments(widget, eventValues));
            if (!isAlive) listener.Release();
        });
        void Clear()
        {
            clearListeners(widget);
            listener.Release();
        }
        _clearActions.Add(Clear);
        return Clear;
    }

    private void RunClearActions()
    {
        var actions = _clearActions.ToArray();
        _clearActions.Clear();
        foreach (var action in actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One widget failing to let go must not keep the others bound to a cleared UI.
                EngineLog.Exception(e, this);
            }
        }
    }
}
