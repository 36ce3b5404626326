using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>A number of particles born at once, <see cref="Time"/> seconds into a run.</summary>
[StoredType("ParticleBurst")]
public sealed class ParticleBurst
{
    [Stored("time")]
    public float Time { get; set; }

    [Stored("count")]
    public float Count { get; set; }
}
