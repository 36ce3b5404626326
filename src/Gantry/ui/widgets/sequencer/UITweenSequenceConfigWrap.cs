using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>A named entry of a sequence participant: the configuration it plays under that name, after a delay.</summary>
[StoredType("UITweenSequenceConfigWrap")]
public sealed class UITweenSequenceConfigWrap
{
    [Stored]
    public string name = "";

    /// <summary>Seconds added to the start of every item of the entry.</summary>
    [Stored]
    public float delay;

    [Stored]
    public UITweenSequenceConfig? config;

    /// <summary>Names match ignoring letter case.</summary>
    public bool ShouldPlay(string? aniName) => string.Equals(name, aniName, StringComparison.OrdinalIgnoreCase);
}
