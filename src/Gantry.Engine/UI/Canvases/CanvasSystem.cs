using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// The canvases of one engine. Before each frame is drawn it runs the canvas update: the hook
/// <see cref="WillRenderCanvases"/>, the placing of the root canvases for the screen, then the
/// layout and graphic steps of <see cref="CanvasUpdateRegistry"/>. When the frame is built it hands
/// the canvases' draw work to rendering, each root canvas to the cameras (or the screen overlay)
/// that draw it.
/// </summary>
public sealed class CanvasSystem : IDrawWorkProvider
{
    private static readonly ConditionalWeakTable<FrameLoop, CanvasSystem> Systems = [];

    private readonly List<Canvas> canvases = [];
    private readonly RenderingSystem rendering;
    private readonly CanvasUpdateRegistry registry;

    private CanvasSystem(FrameLoop loop)
    {
        rendering = RenderingSystem.For(loop);
        registry = CanvasUpdateRegistry.For(loop);
        rendering.AddProvider(this);
        loop.AddPhaseHandler(FramePhase.PreRender, UpdateCanvases);
    }

    public static CanvasSystem Current => For(FrameLoop.RequireCurrent());

    /// <summary>Enabled canvases on active objects.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised just before canvases render: before the canvas update, once a frame.</summary>
    public event Action? WillRenderCanvases;

    public static CanvasSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new CanvasSystem(l));

    /// <summary>Root canvases in hierarchy order (scene, then root index, then sibling indices).</summary>
    public List<Canvas> RootCanvases() =>
        canvases.Where(canvas => canvas.IsRootCanvas).OrderBy(canvas => canvas.Transform, HierarchyOrder.Instance).ToList();

    /// <summary>The canvas update: the hook, the root canvases sized for the current screen, then the queued layout and graphic rebuilds.</summary>
    public void UpdateCanvases()
    {
        WillRenderCanvases?.Invoke();
        var screen = new Vector2(rendering.ScreenWidth, rendering.ScreenHeight);
        foreach (var canvas in RootCanvases()) RootCanvasPlacement.Apply(canvas, screen);
        registry.PerformUpdate();
    }

    public void CollectBatches(Camera? camera, List<DrawBatch> batches)
    {
        foreach (var root in RootCanvases())
        {
            if (IsDrawnBy(root, camera)) CanvasDrawWalker.Walk(root, camera, batches);
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    private static bool IsDrawnBy(Canvas root, Camera? camera) => root.EffectiveRenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => camera is null,
        CanvasRenderMode.ScreenSpaceCamera => camera is not null && camera == root.WorldCamera,
        _ => camera is not null,
    };
}
