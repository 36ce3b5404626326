using System.Runtime.CompilerServices;

namespace Gantry.Engine.Loop;

/// <summary>One instance of a module's state per engine, and one shared by code that runs without an engine.</summary>
internal sealed class PerEngine<T>(Func<T> create) where T : class
{
    private readonly ConditionalWeakTable<FrameLoop, T> byEngine = [];
    private readonly T withoutEngine = create();

    public T Current => FrameLoop.Current is { } loop ? byEngine.GetValue(loop, _ => create()) : withoutEngine;
}
