using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation.IK;

/// <summary>Runs its look-at solver after the frame's animation while enabled.</summary>
[StoredType("LookAtIK")]
public sealed class LookAtIK : Behaviour
{
    [Stored("solver")]
    public IKSolverLookAt Solver { get; set; } = new();

    /// <summary>Solves now, from the pose as it is, rather than after the next frame's animation.</summary>
    public void SolveNow() => Solver.Update();

    protected override void LateUpdate() => SolveNow();
}
