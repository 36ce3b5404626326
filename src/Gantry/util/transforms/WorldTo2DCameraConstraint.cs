using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Util.Transforms;

/// <summary>What a world-following UI element does when its target leaves the screen.</summary>
public enum OFFSCREEN_MODE
{
    /// <summary>Pinned to the edge of the threshold range.</summary>
    Constrain = 0,

    /// <summary>Stays where it was last seen on screen.</summary>
    Limit = 1,

    /// <summary>Keeps following, off screen too.</summary>
    DoNothing = 2,

    /// <summary>Scaled to zero until the target comes back.</summary>
    AutoHide = 3,
}

/// <summary>
/// Keeps a UI element over a world point as <see cref="targetCamera"/> sees it: the point (the
/// target's position, or <see cref="position"/> when the scripts place it) goes to the world
/// camera's viewport and from there, at <see cref="canvasPlaneDistance"/>, to the world of the
/// orthographic UI camera. The target counts as off screen outside the threshold ranges (viewport
/// fractions) or behind the camera, and then <see cref="offScreenMode"/> decides.
/// </summary>
public sealed class WorldTo2DCameraConstraint : Behaviour
{
    public const int OffsetWorldSpace = 0;
    public const int OffsetViewportSpace = 1;
    public const int UpdateEveryFrame = 0;
    public const int UpdateLate = 1;
    public const int UpdateBeforeLayout = 2;

    private static readonly Vector2 ScreenRange = new(0, 1);

    private int _updateMode;
    private CanvasSystem? hookedCanvases;
    private Vector3 shownScale = Vector3.One;
    private bool missingTargetReported;

    public Camera? targetCamera;

    public Camera? orthoCamera;

    /// <summary>World units added to the point (<see cref="OffsetWorldSpace"/>), or viewport fractions added to its x and y (<see cref="OffsetViewportSpace"/>).</summary>
    public Vector3 offset;

    public float canvasPlaneDistance;

    public int offsetMode;

    public OFFSCREEN_MODE offScreenMode;

    public Vector2 offscreenThreasholdW = ScreenRange;

    public Vector2 offscreenThreasholdH = ScreenRange;

    /// <summary>Set while the element's owner hides it by scale: the constraint then never shows it again.</summary>
    public bool scaleHide;

    public ConstraintNoTargetMode noTargetMode = ConstraintNoTargetMode.DoNothing;

    /// <summary>The world point followed without a target in <see cref="ConstraintNoTargetMode.SetByScript"/> mode.</summary>
    public Vector3 position;

    /// <summary>The element's world position without a target in <see cref="ConstraintNoTargetMode.ReturnToDefault"/> mode.</summary>
    public Vector3 defaultPosition;

    public Transform? target { get; private set; }

    /// <summary>Whether the element is hidden because its target is off screen.</summary>
    public bool IsHiddenOffscreen { get; private set; }

    /// <summary>When the element is placed: every frame (0), after all per-frame updates (1), or just before the UI layout (2).</summary>
    public int updateMode
    {
        get => _updateMode;
        set
        {
            _updateMode = value;
            if (IsActiveAndEnabled) HookCanvases(value == UpdateBeforeLayout);
        }
    }

    /// <summary>Follows <paramref name="newTarget"/>; a null or destroyed transform keeps the target there was.</summary>
    public void SetTarget(Transform? newTarget)
    {
        if (EngineObject.IsAlive(newTarget)) target = newTarget;
    }

    /// <summary>Places the element now instead of at its next update.</summary>
    public void ForceUpdate()
    {
        if (FollowedPoint() is not { } followed || !EngineObject.IsAlive(targetCamera) || !EngineObject.IsAlive(orthoCamera)) return;
        var world = offsetMode == OffsetWorldSpace ? followed + offset : followed;
        var viewport = targetCamera!.WorldToViewportPoint(world);
        var onScreen = viewport.Z > 0 && Within(viewport.X, offscreenThreasholdW) && Within(viewport.Y, offscreenThreasholdH);
        if (offsetMode == OffsetViewportSpace) viewport += offset with { Z = 0 };
        Place(viewport, onScreen);
    }

    protected override void Awake() => defaultPosition = Transform.Position;

    // The hidden mark outlives a disable: the element is still at scale zero, and only the mark brings its scale back.
    protected override void OnEnable() => HookCanvases(_updateMode == UpdateBeforeLayout);

    protected override void OnDisable() => HookCanvases(false);

    protected override void Update()
    {
        if (_updateMode == UpdateEveryFrame) ForceUpdate();
    }

    protected override void LateUpdate()
    {
        if (_updateMode == UpdateLate) ForceUpdate();
    }

    private static bool Within(float value, Vector2 range) => value >= range.X && value <= range.Y;

    // The target's position, or the scripted point; null when there is nothing to follow (after doing what the no-target mode says).
    private Vector3? FollowedPoint()
    {
        if (EngineObject.IsAlive(target))
        {
            missingTargetReported = false;
            return target!.Position;
        }
        switch (noTargetMode)
        {
            case ConstraintNoTargetMode.SetByScript: return position;
            case ConstraintNoTargetMode.ReturnToDefault: Transform.Position = defaultPosition; break;
            case ConstraintNoTargetMode.Error: ReportMissingTarget(); break;
        }
        return null;
    }

    private void ReportMissingTarget()
    {
        if (missingTargetReported) return;
        missingTargetReported = true;
        EngineLog.Error($"WorldTo2DCameraConstraint on {Name} has no target", this);
    }

    private void Place(Vector3 viewport, bool onScreen)
    {
        if (onScreen)
        {
            Show();
            MoveTo(viewport);
            return;
        }
        switch (offScreenMode)
        {
            case OFFSCREEN_MODE.Constrain: MoveTo(ClampedToThresholds(viewport)); break;
            case OFFSCREEN_MODE.DoNothing: MoveTo(viewport); break;
            case OFFSCREEN_MODE.AutoHide: Hide(); break;
        }
    }

    // Behind the camera the projection comes out mirrored; mirroring back keeps the pinned element on the target's side.
    private Vector3 ClampedToThresholds(Vector3 viewport)
    {
        var x = viewport.Z > 0 ? viewport.X : 1 - viewport.X;
        var y = viewport.Z > 0 ? viewport.Y : 1 - viewport.Y;
        return new Vector3(Math.Clamp(x, offscreenThreasholdW.X, Math.Max(offscreenThreasholdW.X, offscreenThreasholdW.Y)),
            Math.Clamp(y, offscreenThreasholdH.X, Math.Max(offscreenThreasholdH.X, offscreenThreasholdH.Y)), viewport.Z);
    }

    private void MoveTo(Vector3 viewport) =>
        Transform.Position = orthoCamera!.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, canvasPlaneDistance));

    private void Hide()
    {
        var scale = Transform.LocalScale;
        if (IsHiddenOffscreen && scale == Vector3.Zero) return;
        // Someone else scaled the hidden element (a new use of it): that is the scale to come back to.
        if (scale != Vector3.Zero) shownScale = scale;
        IsHiddenOffscreen = true;
        Transform.LocalScale = Vector3.Zero;
    }

    private void Show()
    {
        if (!IsHiddenOffscreen) return;
        IsHiddenOffscreen = false;
        if (!scaleHide) Transform.LocalScale = shownScale;
    }

    private void HookCanvases(bool hooked)
    {
        if (hookedCanvases is not null && !hooked)
        {
            hookedCanvases.WillRenderCanvases -= ForceUpdate;
            hookedCanvases = null;
        }
        else if (hookedCanvases is null && hooked)
        {
            hookedCanvases = CanvasSystem.For(SceneObject.World.Loop);
            hookedCanvases.WillRenderCanvases += ForceUpdate;
        }
    }
}
