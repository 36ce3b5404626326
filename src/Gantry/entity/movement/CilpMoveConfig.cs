using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Entity.Movement;

/// <summary>
/// The move curves of one animator state, found by <see cref="StateName"/>: the shape of a scripted
/// move along the entity's forward, right and up axes over normalised time.
/// </summary>
[StoredType("CilpMoveConfig")]
public sealed class CilpMoveConfig : StateMachineBehaviour
{
    public string StateName = "";
    public AnimationCurve Forward = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve Right = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve Up = AnimationCurve.Constant(0, 1, 0);
}
