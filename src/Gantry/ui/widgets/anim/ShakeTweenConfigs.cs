/*
 * Supplies shake settings by number of axes, with snapping variants derived from the plain ones,
 * so a method taking a plain config accepts them too.
 */
using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A shake of the same strength on every axis.</summary>
[StoredType("ShakeTweenConfig")]
public class ShakeTweenConfig() : BaseShakeTweenConfig<float>(0f);

/// <summary>
/// Strength starts at zero on both axes.
/// </summary>
[StoredType("Shake2DTweenConfig")]
public class Shake2DTweenConfig() : BaseShakeTweenConfig<Vector2>(Vector2.Zero);

[StoredType("Shake3DTweenConfig")]
public class Shake3DTweenConfig() : BaseShakeTweenConfig<Vector3>(Vector3.Zero);

/// <summary>A shake whose values can snap to whole numbers.</summary>
[StoredType("SnapShakeTweenConfig")]
public sealed class SnapShakeTweenConfig : ShakeTweenConfig
{
    /// <summary>
    /// Off unless the asset stores it.
    /// </summary>
    [Stored]
    internal bool m_snapping;

    public bool Snapping => m_snapping;
}

/// <summary>
/// Adds its own flag, since it shares only the shake base with SnapShakeTweenConfig.
/// </summary>
[StoredType("SnapShake2DTweenConfig")]
public sealed class SnapShake2DTweenConfig : Shake2DTweenConfig
{
    [Stored]
    internal bool m_snapping;

    public bool Snapping => m_snapping;
}

/// <summary>
/// Fits Shake3DTweenConfig parameters, which cannot see Snapping.
/// </summary>
[StoredType("SnapShake3DTweenConfig")]
public sealed class SnapShake3DTweenConfig : Shake3DTweenConfig
{
    [Stored]
    internal bool m_snapping;

    public bool Snapping => m_snapping;
}
