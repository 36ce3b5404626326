namespace Gantry.Engine.Video;

/// <summary>How a picture carries its transparency: not at all, or as a second picture beside or below the colour.</summary>
public enum AlphaPacking
{
    None,
    TopBottom,
    LeftRight,
}
