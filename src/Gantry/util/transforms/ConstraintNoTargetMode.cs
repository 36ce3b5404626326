namespace Gantry.Util.Transforms;

/// <summary>What a follow constraint does while it has no target.</summary>
public enum ConstraintNoTargetMode
{
    Error = 0,
    DoNothing = 1,
    ReturnToDefault = 2,
    SetByScript = 3,
}
