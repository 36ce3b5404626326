using Gantry.Core;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>Makes the KCP connections for Lua and closes every one still alive when the game stops.</summary>
[LuaExport]
public sealed class KCPFactory : DestroyableSingleton<KCPFactory>
{
    private readonly HashSet<KCPInst> insts = [];

    [LuaHide]
    public IReadOnlyCollection<KCPInst> Instances => insts;

    public KCPInst CreateKCP(LuaFunction? evtFunc, LuaFunction? recvFunc)
    {
        var inst = new KCPInst(this, evtFunc, recvFunc);
        insts.Add(inst);
        return inst;
    }

    public void DestroyKCP(KCPInst? inst) => inst?.Destroy();

    [LuaHide]
    public override void Destroy()
    {
        foreach (var inst in insts.ToArray()) inst.Destroy();
        insts.Clear();
    }

    internal void Forget(KCPInst inst) => insts.Remove(inst);
}
