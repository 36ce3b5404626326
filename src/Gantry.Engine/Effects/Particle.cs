using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Effects;

/// <summary>
/// One live particle, in its system's own space: where it is, how it moves, how old it is, its
/// size on each axis and its colour now (the start values changed by the over-lifetime modules).
/// </summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, Vector3 Size, Color Color)
{
    /// <summary>How far through its life the particle is, 0 at birth and 1 when it dies.</summary>
    public float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}
