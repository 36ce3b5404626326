namespace Gantry.UI.Widgets.Buttons;

/// <summary>The long-press mode of a button effect: the first one switched on, in this order.</summary>
internal enum HoldMode
{
    None,

    /// <summary>One hold event after the hold delay.</summary>
    Hold,

    /// <summary>A hold click every interval.</summary>
    Multi,

    /// <summary>Hold clicks at a rate that a curve gives by seconds held.</summary>
    MultiCurve,

    /// <summary>Hold clicks coming faster, from the longest interval down to the shortest.</summary>
    MultiQuick,
}
