using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>The effect of a timed item of a sequence: a data asset authored in the editor.</summary>
public abstract class UITweenEffectConfig : DataAsset
{
    /// <summary>Seconds an item lasts when its own duration is negative.</summary>
    [Stored]
    public float defaultDuration = 0.5f;

    /// <summary>The item switches its target's graphic on while it runs and off when it reaches its end.</summary>
    [Stored]
    public bool controlActive;
}
