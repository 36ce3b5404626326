using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Effect.Materials;

/// <summary>Marks the rectangle whose proportions the <see cref="AbsoluteUV"/> images below it take.</summary>
[StoredType("ParticleTargetWidthMark")]
public sealed class ParticleTargetWidthMark : Behaviour;
