using System.Numerics;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A shot as its pipeline leaves it: the raw pose the body and aim stages chose, the corrections
/// noise and extensions laid over it (not carried into the next frame), and the lens.
/// </summary>
public struct CameraState
{
    public CameraState()
    {
    }

    public CameraLens Lens { get; set; } = new();

    public Vector3 RawPosition { get; set; }

    public Quaternion RawOrientation { get; set; } = Quaternion.Identity;

    public Vector3 PositionCorrection { get; set; }

    public Quaternion OrientationCorrection { get; set; } = Quaternion.Identity;

    public Vector3 ReferenceUp { get; set; } = Vector3.UnitY;

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalOrientation => Quaternion.Normalize(RawOrientation * OrientationCorrection);

    /// <summary>The state part way from <paramref name="from"/> to <paramref name="to"/>; corrections fold into the raw pose.</summary>
    public static CameraState Lerp(CameraState from, CameraState to, float t) => new()
    {
        Lens = CameraLens.Lerp(from.Lens, to.Lens, t),
        RawPosition = Vector3.Lerp(from.FinalPosition, to.FinalPosition, t),
        RawOrientation = Quaternion.Slerp(from.FinalOrientation, to.FinalOrientation, t),
        ReferenceUp = to.ReferenceUp,
    };
}
