using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.Tests.UI;

/// <summary>Writes the press, release and click events it receives, with its object's name, into a shared log.</summary>
internal class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; set; } = [];

    /// <summary>Adds the pointer id to each entry ("Name:kind#id").</summary>
    public bool WithPointerId { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    protected void Write(string kind, PointerEventData eventData) => Log.Add(WithPointerId ? $"{Name}:{kind}#{eventData.PointerId}" : $"{Name}:{kind}");
}

/// <summary>A pointer log that also takes drags and the wheel.</summary>
internal sealed class DragLog : PointerLog, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("init-drag", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Write("begin-drag", eventData);
    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Write("end-drag", eventData);
    public void OnScroll(PointerEventData eventData) => Write("scroll", eventData);
}

/// <summary>Writes enter and exit.</summary>
internal sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name}:exit");
}
