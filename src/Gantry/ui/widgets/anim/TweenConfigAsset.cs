/*
 * Wraps each kind of tween config in an asset type of its own, so it can be stored and shared. The
 * generic base holds the config and its fallback; the sealed classes only fix the config type and
 * the stored type name.
 */
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A data asset holding one tween config, authored once and played by many objects.</summary>
public abstract class TweenConfigAsset<T> : DataAsset where T : TweenConfig, new()
{
    /// <summary>
    /// Stays null until loaded or until TweenConfig is first read; that read stores a new T here,
    /// and later reads return the same object to all users.
    /// </summary>
    [Stored]
    internal T? tweenConfig;

    /// <summary>The config; an asset stored without one reads as the config's defaults.</summary>
    public T TweenConfig => tweenConfig ??= new T();
}

/// <summary>
/// Without a stored config this gives white with a duration of 0.
/// </summary>
[StoredType("ColorTweenConfigAsset")]
public sealed class ColorTweenConfigAsset : TweenConfigAsset<ColorTweenConfig>;

[StoredType("Position1DTweenConfigAsset")]
public sealed class Position1DTweenConfigAsset : TweenConfigAsset<Position1DTweenConfig>;

[StoredType("Position2DTweenConfigAsset")]
public sealed class Position2DTweenConfigAsset : TweenConfigAsset<Position2DTweenConfig>;

[StoredType("Position3DTweenConfigAsset")]
public sealed class Position3DTweenConfigAsset : TweenConfigAsset<Position3DTweenConfig>;

[StoredType("Scale1DTweenConfigAsset")]
public sealed class Scale1DTweenConfigAsset : TweenConfigAsset<Scale1DTweenConfig>;

[StoredType("Scale3DTweenConfigAsset")]
public sealed class Scale3DTweenConfigAsset : TweenConfigAsset<Scale3DTweenConfig>;

/// <summary>
/// Its defaults are strength 0, vibrato 10, randomness 90 and fading out.
/// </summary>
[StoredType("ShakeTweenConfigAsset")]
public sealed class ShakeTweenConfigAsset : TweenConfigAsset<ShakeTweenConfig>;

[StoredType("Shake3DTweenConfigAsset")]
public sealed class Shake3DTweenConfigAsset : TweenConfigAsset<Shake3DTweenConfig>;

[StoredType("SnapShakeTweenConfigAsset")]
public sealed class SnapShakeTweenConfigAsset : TweenConfigAsset<SnapShakeTweenConfig>;

[StoredType("SnapShake2DTweenConfigAsset")]
public sealed class SnapShake2DTweenConfigAsset : TweenConfigAsset<SnapShake2DTweenConfig>;

[StoredType("SnapShake3DTweenConfigAsset")]
public sealed class SnapShake3DTweenConfigAsset : TweenConfigAsset<SnapShake3DTweenConfig>;
