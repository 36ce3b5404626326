namespace Gantry.UI.Widgets.Sleep;

/// <summary>What a <see cref="FadeController"/> is doing.</summary>
public enum FadeState
{
    Idle = 0,
    In = 1,
    Out = 2,
    OutIn = 3,
}
