namespace Gantry.Engine.Video;

/// <summary>How a picture holds the two eyes of a stereo video.</summary>
public enum StereoPacking
{
    None,
    TopBottom,
    LeftRight,
}
