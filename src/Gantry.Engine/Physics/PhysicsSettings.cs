using Gantry.Engine.Loop;

namespace Gantry.Engine.Physics;

/// <summary>
/// The physics switches of each engine. The engine's physics answers scene queries against
/// colliders and steps no bodies, so the automatic simulation switch is plain state for now: the
/// simulation step reads it once there is one.
/// </summary>
public static class PhysicsSettings
{
    private static readonly PerEngine<Holder> perEngine = new(static () => new Holder());

    /// <summary>Whether the physics world steps by itself every fixed frame (on unless switched off).</summary>
    public static bool AutoSimulation
    {
        get => perEngine.Current.AutoSimulation;
        set => perEngine.Current.AutoSimulation = value;
    }

    private sealed class Holder
    {
        public bool AutoSimulation = true;
    }
}
