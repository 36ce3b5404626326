namespace Gantry.Engine.Timeline;

/// <summary>What a director does when its time reaches the timeline's end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays at the end, still playing, showing the last moment.</summary>
    Hold = 0,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,

    /// <summary>Shows the end once, then stops.</summary>
    None = 2,
}
