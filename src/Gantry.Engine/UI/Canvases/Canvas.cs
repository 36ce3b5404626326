using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// The root of a drawn UI tree. A root canvas in a screen mode sizes and places its own rect to
/// the screen (scaled by its <see cref="CanvasScaler"/>). A canvas inside another one draws in its
/// parent's batch, unless it overrides sorting and so draws as its own batch at its own sort order.
/// </summary>
[StoredType("Canvas")]
public sealed class Canvas : Behaviour
{
    [Stored("renderMode")]
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space canvas, and the event camera of a world-space one.</summary>
    public Camera? WorldCamera { get; set; }

    [Stored("planeDistance")]
    public float PlaneDistance { get; set; } = 100f;

    [Stored("sortOrder")]
    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw as its own batch at <see cref="SortOrder"/>.</summary>
    [Stored("overrideSorting")]
    public bool OverrideSorting { get; set; }

    /// <summary>Canvas units per screen pixel divisor; the scaler sets it on root canvases.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The outermost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            while (root.ParentCanvas is { } parent) root = parent;
            return root;
        }
    }

    /// <summary>The sort order this canvas draws at: its own when it is a root or overrides sorting, else its parent's.</summary>
    public int EffectiveSortOrder => IsRootCanvas || OverrideSorting ? SortOrder : ParentCanvas!.EffectiveSortOrder;

    /// <summary>The render mode that applies: a nested canvas follows its root.</summary>
    public CanvasRenderMode EffectiveRenderMode =>
        RootCanvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera, WorldCamera: null } ? CanvasRenderMode.ScreenSpaceOverlay : RootCanvas.RenderMode;

    private Canvas? ParentCanvas => Transform.Parent is { } parent ? Of(parent.SceneObject) : null;

    /// <summary>The nearest enabled canvas at or above <paramref name="sceneObject"/>.</summary>
    public static Canvas? Of(SceneObject sceneObject)
    {
        for (var node = sceneObject.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas) return canvas;
        }
        return null;
    }

    /// <summary>Runs the canvas update of this engine now, as the frame does before drawing: root canvases placed, layouts and graphics rebuilt.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.Current.UpdateCanvases();

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnable() => CanvasSystem.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => CanvasSystem.For(SceneObject.World.Loop).Remove(this);
}
