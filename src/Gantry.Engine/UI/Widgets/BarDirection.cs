namespace Gantry.Engine.UI.Widgets;

/// <summary>Which way a slider or scrollbar grows; the numbers are the ones templates store.</summary>
public enum BarDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
