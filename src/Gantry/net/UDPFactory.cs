using Gantry.Lua;

namespace Gantry.Net;

/// <summary>Makes the UDP sockets for Lua and closes every one still open when the game stops.</summary>
[LuaExport]
public sealed class UDPFactory : TransportFactory<UDPFactory, UDPInst>
{
    public UDPInst CreateUDP(LuaFunction? evtFunc, LuaFunction? recvFunc) => Track(new UDPInst(this, evtFunc, recvFunc));

    public void DestroyUDP(UDPInst? inst) => inst?.Destroy();
}
