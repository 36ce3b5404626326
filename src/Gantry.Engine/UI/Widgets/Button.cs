using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>A selectable that runs <see cref="OnClick"/> when it is clicked with the left button or a finger.</summary>
[StoredType("Button")]
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
