using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Passes the pointer events of its object on as gesture codes through <see cref="onEvent"/>.
/// So far it raises the click (code 1); the other gestures come with the gesture handlers.
/// </summary>
public sealed class UIEventProxy : Behaviour, IPointerClickHandler
{
    public const int EVENT_CLICK = 1;

    public event Action<int>? onEvent;

    public void OnPointerClick(PointerEventData eventData) => onEvent?.Invoke(EVENT_CLICK);
}
