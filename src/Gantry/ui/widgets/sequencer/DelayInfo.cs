using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>One entry of a <see cref="UITweenDelay"/>: the seconds it adds to plays of that name.</summary>
[StoredType("DelayInfo")]
public sealed class DelayInfo
{
    [Stored]
    public string name = "";

    [Stored]
    public float delay;
}
