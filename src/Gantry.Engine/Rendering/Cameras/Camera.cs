using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering.Cameras;

/// <summary>
/// A view into the scene. It looks along its transform's forward axis (+z) with +y up. Screen
/// points are in pixels from the bottom-left corner of the screen, viewport points in 0..1 over
/// the camera's own <see cref="Rect"/>; the z of both is the distance along the view axis.
/// A camera with a <see cref="TargetTexture"/> counts its pixels in that texture.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> stack = [];
    private Matrix4x4? projectionOverride;
    private Matrix4x4? worldToCameraOverride;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Bit n set: objects on layer n are drawn. Everything by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Base cameras draw by ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the screen the camera draws to, in 0..1 from the bottom-left corner.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Whether the camera may draw with multisample anti-aliasing when the target has it.</summary>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>Whether the camera may draw into a high-dynamic-range target.</summary>
    public bool AllowHdr { get; set; } = true;

    /// <summary>Whether occlusion culling may skip what is hidden behind occluders.</summary>
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>Where the camera draws: this render texture, or the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Overlay cameras drawn after this base camera, in list order.</summary>
    public IReadOnlyList<Camera> Stack => stack;

    /// <summary>The enabled camera tagged <see cref="MainCameraTag"/> that draws first.</summary>
    public static Camera? Main => RenderingSystem.Current.Cameras.FirstOrDefault(camera => camera.Tag == MainCameraTag);

    /// <summary>Enabled cameras on active objects, by ascending depth.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderingSystem.Current.Cameras;

    public PixelRect PixelRect
    {
        get
        {
            var system = RenderingSystem.For(SceneObject.World.Loop);
            var rect = Rect;
            var (width, height) = TargetTexture is { } target && IsAlive(target) ? (target.Width, target.Height) : (system.ScreenWidth, system.ScreenHeight);
            var left = (int)MathF.Round(Math.Clamp(rect.XMin, 0, 1) * width);
            var bottom = (int)MathF.Round(Math.Clamp(rect.YMin, 0, 1) * height);
            var right = (int)MathF.Round(Math.Clamp(rect.XMax, 0, 1) * width);
            var top = (int)MathF.Round(Math.Clamp(rect.YMax, 0, 1) * height);
            return new PixelRect(left, bottom, right - left, top - bottom);
        }
    }

    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Height > 0 ? (float)pixels.Width / pixels.Height : 1f;
        }
    }

    public void AddToStack(Camera overlay)
    {
        if (overlay == this) throw new ArgumentException("A camera cannot be stacked on itself.", nameof(overlay));
        if (!stack.Contains(overlay)) stack.Add(overlay);
    }

    public void RemoveFromStack(Camera overlay) => stack.Remove(overlay);

    /// <summary>Draws this camera (and its stack) once, now, into its target texture or over the screen; it need not be enabled.</summary>
    public void Render() => RenderingSystem.For(SceneObject.World.Loop).RenderCamera(this);

    /// <summary>
    /// World to camera space: the inverse of the camera's position and rotation (never its scale), so
    /// it looks along +z with +y up (left-handed), unless set by <see cref="WorldToCameraMatrix"/>'s setter.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        // Placement only: a scaled parent (a camera inside a canvas) must not zoom the view.
        get => worldToCameraOverride ?? (Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inverse) ? inverse : Matrix4x4.Identity);
        set => worldToCameraOverride = value;
    }

    /// <summary>
    /// Camera space to clip space (row vectors, x and y to -1..1 across the view, z from -1 at the
    /// near plane to 1 at the far plane, w the distance for a perspective camera), unless set.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? (Orthographic ? OrthographicMatrix() : PerspectiveMatrix());
        set => projectionOverride = value;
    }

    /// <summary>Goes back to the projection the camera's settings give.</summary>
    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>Goes back to the camera's placement for the world-to-camera matrix.</summary>
    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (a camera-space
    /// plane (a, b, c, d) with a x + b y + c z + d = 0, the kept side positive), so that what lies
    /// behind a mirror or water surface is not drawn.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var projection = ProjectionMatrix;
        Matrix4x4.Invert(projection, out var inverse);
        // The corner of the view volume opposite the plane, in camera space.
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1, 1), inverse);
        var scaled = clipPlane * (2f / Vector4.Dot(clipPlane, corner));
        var w = new Vector4(projection.M14, projection.M24, projection.M34, projection.M44);
        var z = scaled - w;
        projection.M13 = z.X;
        projection.M23 = z.Y;
        projection.M33 = z.Z;
        projection.M43 = z.W;
        return projection;
    }

    /// <summary>Takes over every setting of <paramref name="other"/>: projection, clears, culling, depth, rect, role, target and overrides.</summary>
    public void CopyFrom(Camera other)
    {
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        Rect = other.Rect;
        RenderType = other.RenderType;
        TargetTexture = other.TargetTexture;
        projectionOverride = other.projectionOverride;
        worldToCameraOverride = other.worldToCameraOverride;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1), ProjectionMatrix);
        var w = clip.W != 0 ? clip.W : 1e-6f;
        return new Vector3(0.5f + clip.X / w / 2, 0.5f + clip.Y / w / 2, local.Z);
    }

    /// <summary>The world point on the line of sight through a viewport point, <paramref name="viewport"/>.Z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Matrix4x4.Invert(ProjectionMatrix, out var unproject);
        var x = viewport.X * 2 - 1;
        var y = viewport.Y * 2 - 1;
        var near = Vector4.Transform(new Vector4(x, y, -1, 1), unproject);
        var far = Vector4.Transform(new Vector4(x, y, 1, 1), unproject);
        Vector3 a = new Vector3(near.X, near.Y, near.Z) / near.W, b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var t = b.Z != a.Z ? (viewport.Z - a.Z) / (b.Z - a.Z) : 0;
        var local = a + (b - a) * t;
        Matrix4x4.Invert(WorldToCameraMatrix, out var toWorld);
        return Vector3.Transform(local, toWorld);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0 ? (screen.X - pixels.X) / pixels.Width : 0,
            pixels.Height > 0 ? (screen.Y - pixels.Y) / pixels.Height : 0,
            screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    protected override void OnEnable() => RenderingSystem.For(SceneObject.World.Loop).AddCamera(this);

    protected override void OnDisable() => RenderingSystem.For(SceneObject.World.Loop).RemoveCamera(this);

    private Matrix4x4 PerspectiveMatrix()
    {
        var focal = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float near = NearClipPlane, far = FarClipPlane;
        return new Matrix4x4(
            focal / Aspect, 0, 0, 0,
            0, focal, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    private Matrix4x4 OrthographicMatrix()
    {
        float near = NearClipPlane, far = FarClipPlane;
        return new Matrix4x4(
            1 / (OrthographicSize * Aspect), 0, 0, 0,
            0, 1 / OrthographicSize, 0, 0,
            0, 0, 2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }
}
