using Gantry.Runtime;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>
/// What the KCP and UDP connections share: the Lua event and message callbacks, which are only
/// ever called on the main thread, and the factory that tracks the instance until it is destroyed.
/// </summary>
[LuaExport]
public abstract class TransportInst
{
    private readonly string name;
    private LuaFunction? evtFunc;
    private LuaFunction? recvFunc;

    private protected TransportInst(string name, LuaFunction? evtFunc, LuaFunction? recvFunc)
    {
        this.name = name;
        this.evtFunc = evtFunc;
        this.recvFunc = recvFunc;
    }

    /// <summary>Releases the old callbacks and keeps these.</summary>
    public void SetCallback(LuaFunction? evt, LuaFunction? recv)
    {
        ClearCallback();
        evtFunc = evt;
        recvFunc = recv;
    }

    public void ClearCallback()
    {
        NetCallback.Release(ref evtFunc);
        NetCallback.Release(ref recvFunc);
    }

    public abstract void Destroy();

    /// <summary>Calls <c>evtFunc(code)</c> on the main thread, if there is one by then.</summary>
    private protected void PostEvent(int code) => GantrySyncContextHelper.Post(() => NetCallback.Call(evtFunc, $"{name} event", code));

    /// <summary>
    /// Calls <c>recvFunc(message)</c> on the main thread, if there is one by then and
    /// <paramref name="stillWanted"/> holds there; then <paramref name="handled"/>, wanted or not.
    /// </summary>
    private protected void PostMessage(byte[] message, Func<bool> stillWanted, Action? handled = null) => GantrySyncContextHelper.Post(() =>
    {
        try
        {
            if (stillWanted()) NetCallback.Call(recvFunc, $"{name} receive", message);
        }
        finally
        {
            handled?.Invoke();
        }
    });
}
