/*
 * Maps integer ids to WebSocket connections, which stay idle until a caller looks one up and
 * connects it.
 */
using Gantry.Runtime;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>Owns the WebSocket connections by integer id (0, 1, 2, ...) and ends them all when the game stops.</summary>
public sealed class WebSocketFactory : DestroyableSingleton<WebSocketFactory>
{
    private readonly Dictionary<int, WebSocketInst> instDict = [];

    public int curID { get; private set; }

    public int CreateWebSocket(LuaFunction? evtFunc, LuaFunction? recvFunc, LuaFunction? sendFunc)
    {
        var id = curID++;
        instDict[id] = new WebSocketInst(evtFunc, recvFunc, sendFunc);
        return id;
    }

    public void DestroyWebSocket(int id)
    {
        // An unknown or already destroyed id is ignored.
        if (!instDict.Remove(id, out var inst)) return;
        inst.Destroy();
    }

    public WebSocketInst? GetWebSocket(int id) => instDict.GetValueOrDefault(id);

    public override void Destroy()
    {
        // Walks a copy of the keys, since each call removes an entry.
        foreach (var id in instDict.Keys.ToArray()) DestroyWebSocket(id);
        // Ids restart at 0, so one kept from before may name a new connection.
        curID = 0;
    }
}
