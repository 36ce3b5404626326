using Gantry.Download;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>The scripts' WebSocket facade: connections are named by the ids <see cref="Create"/> hands out; an unknown id is ignored.</summary>
[LuaExport]
public static class WebSocketUtils
{
    private static WebSocketFactory? Factory => WebSocketFactory.Instance;

    /// <summary>A new connection, not yet connected. <c>evtFunc(code, nil)</c>, <c>recvFunc(bytes)</c> and <c>sendFuc(reqID, succ)</c> may be nil.</summary>
    public static int Create(LuaFunction? evtFunc, LuaFunction? recvFunc, LuaFunction? sendFuc) =>
        Factory?.CreateWebSocket(evtFunc, recvFunc, sendFuc) ?? -1;

    public static void Destroy(int id) => Factory?.DestroyWebSocket(id);

    public static void SetHeader(int id, string key, string value) => Get(id)?.SetHeader(key, value);

    public static void Connect(int id, string url) => Get(id)?.Connect(new UrlGroup(new[] { url }));

    public static void Connect(int id, UrlGroup urlGroup) => Get(id)?.Connect(urlGroup);

    public static void Cancel(int id) => _ = Get(id)?.CancelAsync();

    /// <summary>The request number of the send, or -1 for an unknown id.</summary>
    public static int Send(int id, byte[]? bytes) => Get(id)?.Send(bytes) ?? -1;

    public static bool IsConnected(int id) => Get(id)?.IsConnected() ?? false;

    public static void ResetConnectTime(int id) => Get(id)?.ResetConnectTime();

    private static WebSocketInst? Get(int id) => Factory?.GetWebSocket(id);
}
