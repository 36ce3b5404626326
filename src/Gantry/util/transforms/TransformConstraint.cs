using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Util.Transforms;

/// <summary>
/// Makes a transform follow a source transform with an offset. The facade sets it up through these
/// fields; the following itself comes with the helper, so for now it only holds its settings.
/// </summary>
public sealed class TransformConstraint : Behaviour
{
    public const int UpdateBeforeLayout = 2;

    public Transform? target;

    public Vector3 offsetVec;

    public int updateMode;

    public bool constrainRotation;
}
