using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation.IK;

/// <summary>Runs its aim solver after the frame's animation while enabled.</summary>
[StoredType("AimIK")]
public sealed class AimIK : Behaviour
{
    [Stored("solver")]
    public IKSolverAim Solver { get; set; } = new();

    /// <summary>Solves now, from the pose as it is, rather than after the next frame's animation.</summary>
    public void SolveNow() => Solver.Update();

    protected override void LateUpdate() => SolveNow();
}
