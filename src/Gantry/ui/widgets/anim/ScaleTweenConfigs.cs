/*
 * Defines scale targets that start at zero, so an unauthored config shrinks its target away.
 */
using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A scale of one axis.</summary>
[StoredType("Scale1DTweenConfig")]
public sealed class Scale1DTweenConfig() : ToTweenConfig<float>(0f);

/// <summary>
/// Holds separate ends for X, Y and Z.
/// </summary>
[StoredType("Scale3DTweenConfig")]
public sealed class Scale3DTweenConfig() : ToTweenConfig<Vector3>(Vector3.Zero);
