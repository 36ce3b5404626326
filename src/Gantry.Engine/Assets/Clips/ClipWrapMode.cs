namespace Gantry.Engine.Assets.Clips;

/// <summary>What a clip's player does when it reaches the clip's end.</summary>
public enum ClipWrapMode
{
    /// <summary>The clip's own mode (for a state), or <see cref="Once"/> (for a clip).</summary>
    Default = 0,

    /// <summary>Stops at the end, leaving the last values in place.</summary>
    Once = 1,

    Loop = 2,

    /// <summary>Runs back and forth.</summary>
    PingPong = 4,

    /// <summary>Holds the last values and keeps playing.</summary>
    ClampForever = 8,
}
