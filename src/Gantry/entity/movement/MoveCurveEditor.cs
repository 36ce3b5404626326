using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Entity.Movement;

/// <summary>The run start and run stop curves of a model's animator; scripted moves read the two speed curves.</summary>
[StoredType("MoveCurveEditor")]
public sealed class MoveCurveEditor : StateMachineBehaviour
{
    public AnimationCurve StartCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve StartSpeedCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve StopCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve StopSpeedCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float StartTime;
    public float StopTime;
}
