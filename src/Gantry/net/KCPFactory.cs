using Gantry.Lua;

namespace Gantry.Net;

/// <summary>Makes the KCP connections for Lua and closes every one still alive when the game stops.</summary>
[LuaExport]
public sealed class KCPFactory : TransportFactory<KCPFactory, KCPInst>
{
    public KCPInst CreateKCP(LuaFunction? evtFunc, LuaFunction? recvFunc) => Track(new KCPInst(this, evtFunc, recvFunc));

    public void DestroyKCP(KCPInst? inst) => inst?.Destroy();
}
