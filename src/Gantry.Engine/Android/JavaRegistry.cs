using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Android;

/// <summary>
/// The Java side of one engine: stand-in classes by Java class name. Code without an engine shares
/// one registry. Classes may be registered and removed at any time, so a look-up that failed once
/// finds a class registered later.
/// </summary>
public sealed class JavaRegistry
{
    private static readonly ConditionalWeakTable<FrameLoop, JavaRegistry> PerEngine = new();
    private static readonly JavaRegistry WithoutEngine = new();
    private readonly ConcurrentDictionary<string, JavaClassStandIn> classes = new();

    public static JavaRegistry Current => FrameLoop.Current is { } loop ? PerEngine.GetValue(loop, _ => new JavaRegistry()) : WithoutEngine;

    public void Register(JavaClassStandIn javaClass) => classes[javaClass.ClassName] = javaClass;

    public bool Unregister(string className) => classes.TryRemove(className, out _);

    internal JavaClassStandIn Find(string className) =>
        classes.TryGetValue(className, out var javaClass) ? javaClass : throw new JavaException($"java.lang.ClassNotFoundException: {className}");
}
