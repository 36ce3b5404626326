namespace Gantry.Engine.Tween;

/// <summary>A tween that changes nothing: a wait whose completion is the callback of a delayed call.</summary>
internal sealed class Interval(float seconds) : Tween(seconds)
{
    private protected override void Apply(int pass, float progress)
    {
    }
}
