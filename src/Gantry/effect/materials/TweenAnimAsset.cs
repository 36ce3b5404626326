using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Effect.Materials;

/// <summary>One entry of a <see cref="TweenAnim"/>: a material property changed from a recorded start to a target, with keyword switches at both ends.</summary>
[StoredType("TweenAnimAsset")]
public sealed class TweenAnimAsset : DataAsset
{
    [Stored]
    public PropertyType type { get; set; }

    /// <summary>The shader property, and the entry's name.</summary>
    [Stored]
    public string name { get; set; } = "";

    [Stored]
    public Color targetColor { get; set; } = Color.White;

    [Stored]
    public float targetFloat { get; set; }

    /// <summary>Seconds of one pass.</summary>
    [Stored]
    public float duration { get; set; } = 1f;

    /// <summary>The tween library's ease number.</summary>
    [Stored]
    public int tweenEase { get; set; } = 1;

    [Stored]
    public bool isYoyo { get; set; }

    /// <summary>Passes back and forth when <see cref="isYoyo"/>.</summary>
    [Stored]
    public int yoyoTimes { get; set; } = 2;

    /// <summary>The start value is recorded once, when the records are built, and restored at every play.</summary>
    [Stored]
    public bool initStart { get; set; } = true;

    /// <summary>Kept for stored files; the keyword lists apply whatever it says.</summary>
    [Stored]
    public bool useKeyword { get; set; }

    [Stored]
    public List<string> startEnableKeywords { get; set; } = [];

    [Stored]
    public List<string> startDisableKeywords { get; set; } = [];

    [Stored]
    public List<string> endEnableKeywords { get; set; } = [];

    [Stored]
    public List<string> endDisableKeywords { get; set; } = [];
}
