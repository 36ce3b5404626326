using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Physics;

/// <summary>The colliders of one engine that are enabled on active objects, in the order they were enabled.</summary>
internal sealed class Colliders
{
    private static readonly ConditionalWeakTable<FrameLoop, Colliders> Sets = [];

    private readonly List<Collider> enabled = [];

    public static Colliders For(FrameLoop loop) => Sets.GetValue(loop, static _ => new Colliders());

    public IReadOnlyList<Collider> Enabled => enabled;

    public void Add(Collider collider)
    {
        if (!enabled.Contains(collider)) enabled.Add(collider);
    }

    public void Remove(Collider collider) => enabled.Remove(collider);
}
