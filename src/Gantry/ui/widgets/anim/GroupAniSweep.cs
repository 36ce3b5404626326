using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A group animation that sweeps its items in, follows up and sweeps them out; clips of type 7 start its In sweep.</summary>
public abstract class GroupAniSweep : GroupAniBase
{
    /// <summary>Schedule every item for In whenever the component is enabled.</summary>
    [Stored]
    public bool replayOnEnable { get; set; } = true;

    /// <summary>Items coming into view while the sweep is starting or running are scheduled.</summary>
    [Stored]
    public bool autoSweep { get; set; } = true;

    /// <summary>Schedules every item for <paramref name="aniType"/>.</summary>
    public abstract void ScheduleAll(AniType aniType);
}
