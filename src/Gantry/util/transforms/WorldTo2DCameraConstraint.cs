using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Util.Transforms;

/// <summary>What a world-following UI element does when its target leaves the screen.</summary>
public enum OFFSCREEN_MODE
{
    Constrain = 0,
    Limit = 1,
    DoNothing = 2,
    AutoHide = 3,
}

/// <summary>
/// Keeps a UI element over a world target as one camera sees it, drawn by the orthographic UI
/// camera. The window manager and the facade set it up through these fields; placing the element
/// each frame comes with the helper itself, so for now it only holds its settings and target.
/// </summary>
public sealed class WorldTo2DCameraConstraint : Behaviour
{
    public const int OffsetWorldSpace = 0;
    public const int OffsetViewportSpace = 1;
    public const int UpdateEveryFrame = 0;
    public const int UpdateLate = 1;
    public const int UpdateBeforeLayout = 2;

    public Camera? targetCamera;

    public Camera? orthoCamera;

    public Vector3 offset;

    public float canvasPlaneDistance;

    public int offsetMode;

    public OFFSCREEN_MODE offScreenMode;

    public Vector2 offscreenThreasholdW;

    public Vector2 offscreenThreasholdH;

    public int updateMode;

    public bool scaleHide;

    public Transform? target { get; private set; }

    public void SetTarget(Transform? newTarget) => target = newTarget;

    /// <summary>Places the element at once; nothing to place until the helper follows its target.</summary>
    public void ForceUpdate()
    {
    }
}
