using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A move along one axis.</summary>
[StoredType("Position1DTweenConfig")]
public sealed class Position1DTweenConfig() : PositionTweenConfig<float>(0f);

/// <summary>A move in a plane (anchored positions, anchors).</summary>
[StoredType("Position2DTweenConfig")]
public sealed class Position2DTweenConfig() : PositionTweenConfig<Vector2>(Vector2.Zero);

[StoredType("Position3DTweenConfig")]
public sealed class Position3DTweenConfig() : PositionTweenConfig<Vector3>(Vector3.Zero);
