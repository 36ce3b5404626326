using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests.UI;

/// <summary>Writes the press, release and click events it receives, with its object's name, into a shared log.</summary>
internal class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Write("down");
    public void OnPointerUp(PointerEventData eventData) => Write("up");
    public void OnPointerClick(PointerEventData eventData) => Write("click");

    protected void Write(string kind) => Log.Add($"{Name}:{kind}");
}

/// <summary>A pointer log that also takes drags and the wheel.</summary>
internal sealed class DragLog : PointerLog, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("init-drag");
    public void OnBeginDrag(PointerEventData eventData) => Write("begin-drag");
    public void OnDrag(PointerEventData eventData) => Write("drag");
    public void OnEndDrag(PointerEventData eventData) => Write("end-drag");
    public void OnScroll(PointerEventData eventData) => Write("scroll");
}
