using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Input;

/// <summary>Passes clicks, and when asked presses and releases, to the elements under its element.</summary>
[StoredType("UIClickThrough")]
public sealed class UIClickThrough : UIEventThrough, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    [Stored]
    public bool passUpDownEvent { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        InitPassLeft();
        PassEvent<IPointerClickHandler>(eventData, handler => handler.OnPointerClick(eventData));
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!passUpDownEvent) return;
        var pressed = NewPressed(eventData);
        InitPassLeft();
        PassEvent<IPointerDownHandler>(eventData, handler => handler.OnPointerDown(eventData), pressed);
    }

    /// <summary>The release goes to what got the press, wherever the pointer is now.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!passUpDownEvent) return;
        SendToPressed<IPointerUpHandler>(eventData, handler => handler.OnPointerUp(eventData), last: true);
    }
}
