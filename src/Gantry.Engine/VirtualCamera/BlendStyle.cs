namespace Gantry.Engine.VirtualCameras;

/// <summary>How a blend moves from one shot to the next; the numbers are the ones scripts and assets use.</summary>
public enum BlendStyle
{
    Cut = 0,
    EaseInOut = 1,
    EaseIn = 2,
    EaseOut = 3,
    HardIn = 4,
    HardOut = 5,
    Linear = 6,
    Custom = 7,
}
