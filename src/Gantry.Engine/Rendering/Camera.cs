using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering;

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

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var (halfWidth, halfHeight) = HalfExtentsAt(local.Z);
        return new Vector3(0.5f + local.X / (2 * halfWidth), 0.5f + local.Y / (2 * halfHeight), local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2 * halfWidth, (viewport.Y - 0.5f) * 2 * halfHeight, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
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

    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float distance)
    {
        var halfHeight = Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (halfHeight * Aspect, halfHeight);
    }
}
