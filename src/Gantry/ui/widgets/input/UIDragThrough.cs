using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Input;

/// <summary>Passes drags to the elements under its element: its start and end to what lay under the press, each step to what lies under the pointer.</summary>
[StoredType("UIDragThrough")]
public sealed class UIDragThrough : UIEventThrough, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        var pressed = NewPressed(eventData);
        InitPassLeft();
        PassEvent<IInitializePotentialDragHandler>(eventData, handler => handler.OnInitializePotentialDrag(eventData), pressed);
    }

    public void OnBeginDrag(PointerEventData eventData) => SendToPressed<IBeginDragHandler>(eventData, handler => handler.OnBeginDrag(eventData), last: false);

    public void OnDrag(PointerEventData eventData)
    {
        InitPassLeft();
        PassEvent<IDragHandler>(eventData, handler => handler.OnDrag(eventData));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        SendToPressed<IEndDragHandler>(eventData, handler => handler.OnEndDrag(eventData), last: true);
    }
}
