using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// The queues of the canvas update of one engine. Each frame, after the hook just before canvases
/// render, the layout queue runs pre-layout, layout and post-layout (roots nearer the top first),
/// then the graphic queue runs pre-render and late pre-render. An element queued twice runs once
/// per step. A graphic rebuild asked for while the layout steps run joins this update; a request
/// made while its own queue is running waits for the next update, so nothing is lost and nothing
/// runs twice in a step. A destroyed element is skipped; one that throws is logged and the rest
/// of the step still runs.
/// </summary>
public sealed class CanvasUpdateRegistry
{
    private static readonly ConditionalWeakTable<FrameLoop, CanvasUpdateRegistry> Registries = [];

    private readonly UniqueQueue layout = new();
    private readonly UniqueQueue graphics = new();
    private readonly UniqueQueue nextLayout = new();
    private readonly UniqueQueue nextGraphics = new();
    private bool updating;

    private CanvasUpdateRegistry()
    {
    }

    public static CanvasUpdateRegistry Current => For(FrameLoop.RequireCurrent());

    public bool IsRebuildingLayout { get; private set; }

    public bool IsRebuildingGraphics { get; private set; }

    public static CanvasUpdateRegistry For(FrameLoop loop) => Registries.GetValue(loop, static _ => new CanvasUpdateRegistry());

    /// <summary>Queues an element for the next layout steps.</summary>
    public void RegisterForLayoutRebuild(ICanvasElement? element)
    {
        if (element is not null) (IsRebuildingLayout ? nextLayout : layout).Add(element);
    }

    /// <summary>Queues an element for this update's graphic steps (the next update's when they are running).</summary>
    public void RegisterForGraphicRebuild(ICanvasElement? element)
    {
        if (element is not null) (IsRebuildingGraphics ? nextGraphics : graphics).Add(element);
    }

    /// <summary>Takes an element out of every queue; a step that has not reached it yet passes it by.</summary>
    public void Unregister(ICanvasElement? element)
    {
        if (element is null) return;
        layout.Remove(element);
        graphics.Remove(element);
        nextLayout.Remove(element);
        nextGraphics.Remove(element);
    }

    public bool IsQueuedForLayout(ICanvasElement element) => layout.Contains(element) || nextLayout.Contains(element);

    public bool IsQueuedForGraphics(ICanvasElement element) => graphics.Contains(element) || nextGraphics.Contains(element);

    /// <summary>Runs the layout steps, then the graphic steps. A call from inside an update does nothing.</summary>
    public void PerformUpdate()
    {
        if (updating) return;
        updating = true;
        try
        {
            IsRebuildingLayout = true;
            RunSteps(layout, CanvasUpdatePhase.PreLayout, CanvasUpdatePhase.PostLayout, byDepth: true, static e => e.LayoutComplete());
            IsRebuildingLayout = false;
            layout.TakeAll(nextLayout);

            IsRebuildingGraphics = true;
            RunSteps(graphics, CanvasUpdatePhase.PreRender, CanvasUpdatePhase.LatePreRender, byDepth: false, static e => e.GraphicUpdateComplete());
            IsRebuildingGraphics = false;
            graphics.TakeAll(nextGraphics);
        }
        finally
        {
            IsRebuildingLayout = IsRebuildingGraphics = false;
            updating = false;
        }
    }

    private static void RunSteps(UniqueQueue queue, CanvasUpdatePhase first, CanvasUpdatePhase last, bool byDepth, Action<ICanvasElement> complete)
    {
        var elements = queue.Snapshot();
        if (byDepth) elements.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        for (var phase = first; phase <= last; phase++)
        {
            foreach (var element in elements)
            {
                var step = phase;
                if (queue.Contains(element)) Run(element, e => e.Rebuild(step));
            }
        }
        foreach (var element in elements)
        {
            if (queue.Contains(element)) Run(element, complete);
        }
        queue.Clear();
    }

    private static void Run(ICanvasElement element, Action<ICanvasElement> work)
    {
        if (element.IsDestroyed) return;
        try
        {
            work(element);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, element as EngineObject);
        }
    }

    private static int Depth(ICanvasElement element)
    {
        var depth = 0;
        for (var node = element.Transform?.Parent; node is not null; node = node.Parent) depth++;
        return depth;
    }

    /// <summary>A queue in which each element appears once, in the order it first came.</summary>
    private sealed class UniqueQueue
    {
        private readonly List<ICanvasElement> order = [];
        private readonly HashSet<ICanvasElement> members = [];

        public void Add(ICanvasElement element)
        {
            if (members.Add(element)) order.Add(element);
        }

        public void Remove(ICanvasElement element)
        {
            if (members.Remove(element)) order.Remove(element);
        }

        public bool Contains(ICanvasElement element) => members.Contains(element);

        public List<ICanvasElement> Snapshot() => [.. order];

        public void Clear()
        {
            order.Clear();
            members.Clear();
        }

        public void TakeAll(UniqueQueue other)
        {
            foreach (var element in other.order) Add(element);
            other.Clear();
        }
    }
}
