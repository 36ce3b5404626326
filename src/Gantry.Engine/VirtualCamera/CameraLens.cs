using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// What a shot asks of the real camera's projection: vertical field of view in degrees, clip
/// planes, orthographic half-height, the aspect (0: the output camera's own) and the mode.
/// </summary>
public struct CameraLens
{
    public CameraLens()
    {
    }

    public float FieldOfView { get; set; } = 40f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 5000f;

    public float OrthographicSize { get; set; } = 10f;

    public float Aspect { get; set; }

    public LensMode ModeOverride { get; set; } = LensMode.None;

    /// <summary>The lens a real camera has now.</summary>
    public static CameraLens From(Camera camera) => new()
    {
        FieldOfView = camera.FieldOfView,
        NearClipPlane = camera.NearClipPlane,
        FarClipPlane = camera.FarClipPlane,
        OrthographicSize = camera.OrthographicSize,
        Aspect = camera.Aspect,
        ModeOverride = camera.Orthographic ? LensMode.Orthographic : LensMode.Perspective,
    };

    /// <summary>The vertical field of view that shows <paramref name="horizontalDegrees"/> across at <paramref name="aspect"/>.</summary>
    public static float VerticalFromHorizontal(float horizontalDegrees, float aspect)
    {
        var halfHorizontal = horizontalDegrees * MathF.PI / 360f;
        return 2f * MathF.Atan(MathF.Tan(halfHorizontal) / (aspect > 0 ? aspect : 1f)) * 180f / MathF.PI;
    }

    public static CameraLens Lerp(CameraLens from, CameraLens to, float t) => new()
    {
        FieldOfView = EngineMath.Lerp(from.FieldOfView, to.FieldOfView, t),
        NearClipPlane = EngineMath.Lerp(from.NearClipPlane, to.NearClipPlane, t),
        FarClipPlane = EngineMath.Lerp(from.FarClipPlane, to.FarClipPlane, t),
        OrthographicSize = EngineMath.Lerp(from.OrthographicSize, to.OrthographicSize, t),
        Aspect = EngineMath.Lerp(from.Aspect, to.Aspect, t),
        ModeOverride = t < 0.5f ? from.ModeOverride : to.ModeOverride,
    };

    /// <summary>Gives the real camera this lens; a lens without a mode keeps the camera's projection.</summary>
    public readonly void ApplyTo(Camera camera)
    {
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = NearClipPlane;
        camera.FarClipPlane = FarClipPlane;
        camera.OrthographicSize = OrthographicSize;
        if (ModeOverride != LensMode.None) camera.Orthographic = ModeOverride == LensMode.Orthographic;
    }
}
