namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>What kind of application an element animation receives.</summary>
[Flags]
public enum PlayTiming
{
    Normal = 0,

    /// <summary>The record's first tick.</summary>
    FirstTick = 1,

    /// <summary>The first tick at or after the record's start.</summary>
    StartTick = 2,

    /// <summary>The group samples the item outside a play.</summary>
    Sample = 4,
}
