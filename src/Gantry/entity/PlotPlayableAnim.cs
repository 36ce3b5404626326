using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Entity;

/// <summary>Holds the animator of a plot role, which the plot player drives.</summary>
[StoredType("PlotPlayableAnim")]
public sealed class PlotPlayableAnim : Behaviour
{
    [Stored]
    public Animator? animator { get; set; }
}
