using Gantry.Engine.Scene;

namespace Gantry.Effect;

/// <summary>
/// Plays the effect at <see cref="EffectPath"/> inside a canvas. What the UI calls of it is here;
/// spawning and stopping the effect come with the effect factory, so for now there is nothing to stop.
/// </summary>
public sealed class LazyEffectPlayer : Behaviour
{
    public string EffectPath = "";

    public void StopEffect()
    {
    }
}
