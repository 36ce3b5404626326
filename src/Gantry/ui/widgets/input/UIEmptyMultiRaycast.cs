using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Lists;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// An invisible hit area that hands its drags to the pages and lists above it, so one drag moves
/// nested pages and lists together; with <see cref="singleDirection"/> the drag keeps to the axis
/// of its first step. Paged-snapping correctors get the drag's start and end only.
/// </summary>
[StoredType("UIEmptyMultiRaycast")]
public sealed class UIEmptyMultiRaycast : Graphic, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int Undecided = 0;
    public const int Vertical = 1;
    public const int Horizontal = 2;

    [Stored]
    public bool throughToDragPage { get; set; }

    [Stored]
    public bool throughToScrollLoop { get; set; }

    [Stored]
    public bool throuthToScrollRect { get; set; }

    [Stored]
    public bool throuthToScrollCorrector { get; set; }

    [Stored]
    public bool singleDirection { get; set; } = true;

    public List<UIDragPage> dragPage { get; } = [];

    public List<LoopScrollRect> scrollLoop { get; } = [];

    public List<ScrollRect> scrollRect { get; } = [];

    public List<ScrollRectCorrector> scrollCorrector { get; } = [];

    public Vector2 startPos { get; private set; }

    public int direction { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        startPos = eventData.Position;
        direction = Undecided;
        foreach (var target in Targets<IBeginDragHandler>(withCorrectors: true)) target.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (singleDirection) Lock(eventData);
        foreach (var target in Targets<IDragHandler>(withCorrectors: false)) target.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (singleDirection) Lock(eventData);
        foreach (var target in Targets<IEndDragHandler>(withCorrectors: true)) target.OnEndDrag(eventData);
    }

    protected override void Start()
    {
        if (throughToDragPage) Collect(dragPage);
        if (throughToScrollLoop) Collect(scrollLoop);
        if (throuthToScrollRect) Collect(scrollRect);
        if (throuthToScrollCorrector) Collect(scrollCorrector);
    }

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
    }

    /// <summary>Keeps the event's position on the axis its first step chose; its delta stays as it is.</summary>
    private void Lock(PointerEventData eventData)
    {
        if (direction == Undecided) direction = Math.Abs(eventData.Delta.X) > Math.Abs(eventData.Delta.Y) ? Horizontal : Vertical;
        var position = eventData.Position;
        eventData.Position = direction == Vertical ? position with { X = startPos.X } : position with { Y = startPos.Y };
    }

    private void Collect<T>(List<T> list) where T : Behaviour
    {
        list.Clear();
        list.AddRange(SceneObject.GetComponentsInParent<T>().Where(target => target.IsActiveAndEnabled));
    }

    private IEnumerable<THandler> Targets<THandler>(bool withCorrectors) where THandler : class
    {
        var targets = dragPage.Cast<object>().Concat(scrollLoop).Concat(scrollRect);
        if (withCorrectors) targets = targets.Concat(scrollCorrector);
        return targets.Where(target => target is Behaviour behaviour && EngineObject.IsAlive(behaviour)).OfType<THandler>().ToArray();
    }
}
