using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Logging;
using Gantry.Runtime;

namespace Gantry.UI.Services;

/// <summary>
/// Runs queued <see cref="IOrderedCanvasUpdate"/> elements once per canvas update phase, in their
/// order values. The private copy of a material must exist before anything writes into it, so
/// lower values run first: the instance ensurer (<see cref="beforeReplaceMaterial"/>) before the
/// material writers (<see cref="afterReplaceMaterial"/>). Each element is taken off its list before
/// it runs, so one that throws is logged and neither it nor the ones before it run twice.
/// </summary>
public sealed class OrderedCanvasUpdateRegistry : DestroyableSingleton<OrderedCanvasUpdateRegistry>, ICanvasElement
{
    public const int beforeReplaceMaterial = 10;
    public const int afterReplaceMaterial = 20;

    private static readonly Comparison<IOrderedCanvasUpdate> byOrder = static (a, b) => a.canvasUpdateOrder.CompareTo(b.canvasUpdateOrder);

    private readonly List<IOrderedCanvasUpdate>[] _registered =
        [.. Enumerable.Range(0, (int)CanvasUpdatePhase.End + 1).Select(static _ => new List<IOrderedCanvasUpdate>())];

    private readonly List<IOrderedCanvasUpdate> running = [];
    private FrameLoop? loop;

    public Transform? Transform => null;

    public bool IsDestroyed => false;

    /// <summary>Queues the element once for the phase and asks the canvas update to include the registry.</summary>
    public void RegisterOnce(IOrderedCanvasUpdate element, CanvasUpdatePhase phase)
    {
        var index = (int)phase;
        if (index < 0 || index >= _registered.Length || _registered[index].Contains(element)) return;
        _registered[index].Add(element);
        CanvasUpdates.RegisterForLayoutRebuild(this);
    }

    /// <summary>The elements queued for a phase now, for tests.</summary>
    public int CountFor(CanvasUpdatePhase phase) => _registered[(int)phase].Count;

    public void Rebuild(CanvasUpdatePhase phase)
    {
        if (phase is < 0 or >= CanvasUpdatePhase.End) return;
        RunPhase(_registered[(int)phase], phase);
        if (phase == CanvasUpdatePhase.PreLayout && HasGraphicWork) CanvasUpdates.RegisterForGraphicRebuild(this);
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    public override void Destroy()
    {
        foreach (var list in _registered) list.Clear();
        if (loop is not null) CanvasSystem.For(loop).WillRenderCanvases -= JoinGraphicSteps;
        ClearInstance();
    }

    protected override void OnCreated()
    {
        loop = FrameLoop.RequireCurrent();
        CanvasSystem.For(loop).WillRenderCanvases += JoinGraphicSteps;
    }

    private bool HasGraphicWork =>
        _registered[(int)CanvasUpdatePhase.PreRender].Count > 0 || _registered[(int)CanvasUpdatePhase.LatePreRender].Count > 0;

    private CanvasUpdateRegistry CanvasUpdates => CanvasUpdateRegistry.For(loop ?? FrameLoop.RequireCurrent());

    // Graphics register their modifiers while they rebuild in pre-render; being in every graphic pass
    // lets that work run in the same update's late pre-render instead of a frame later.
    private void JoinGraphicSteps() => CanvasUpdates.RegisterForGraphicRebuild(this);

    private void RunPhase(List<IOrderedCanvasUpdate> list, CanvasUpdatePhase phase)
    {
        if (list.Count == 0) return;
        running.AddRange(list);
        list.Clear();
        running.Sort(byOrder);
        try
        {
            foreach (var element in running) RunOne(element, phase);
        }
        finally
        {
            running.Clear();
        }
    }

    private static void RunOne(IOrderedCanvasUpdate element, CanvasUpdatePhase phase)
    {
        if (element.IsDestroyed) return;
        try
        {
            element.Rebuild(phase);
        }
        catch (Exception e)
        {
            Debug.LogException(e, element as EngineObject);
        }
    }
}
