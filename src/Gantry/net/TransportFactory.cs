using Gantry.Runtime;
using Gantry.Lua;

namespace Gantry.Net;

/// <summary>A factory singleton that tracks the live instances of one transport and destroys them all when the game stops.</summary>
public abstract class TransportFactory<TFactory, TInst> : DestroyableSingleton<TFactory>
    where TFactory : TransportFactory<TFactory, TInst>, new()
    where TInst : TransportInst
{
    private readonly HashSet<TInst> insts = [];

    [LuaHide]
    public IReadOnlyCollection<TInst> Instances => insts;

    [LuaHide]
    public override void Destroy()
    {
        foreach (var inst in insts.ToArray()) inst.Destroy();
        insts.Clear();
    }

    private protected TInst Track(TInst inst)
    {
        insts.Add(inst);
        return inst;
    }

    internal void Forget(TInst inst) => insts.Remove(inst);
}
