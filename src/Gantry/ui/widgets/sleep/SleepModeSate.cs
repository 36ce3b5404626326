namespace Gantry.UI.Widgets.Sleep;

/// <summary>Where a <see cref="SleepModeBlinkEye"/> is: blending in, looping on its curve, blending out, or done with its blend-out.</summary>
public enum SleepModeSate
{
    In = 0,
    Loop = 1,
    Out = 2,
    Idle = 3,
}
