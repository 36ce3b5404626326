using System.Numerics;
using Gantry.Engine.Effects;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Layout;

/// <summary>A particle system's start sizes (x, y, z) and its rect's size when they were recorded.</summary>
[StoredType("ParticleSizeData")]
public sealed class ParticleSizeData
{
    [Stored]
    public ParticleSystem? particleSystem;

    [Stored]
    public Vector3 originalParticleSize;

    [Stored]
    public Vector2 originalRectTransformSize;
}
