using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.UI.Widgets;

/// <summary>A control that can be switched off: by its own flag, or by a canvas group above it.</summary>
public class Selectable : Behaviour
{
    [Stored("interactable")]
    public bool Interactable { get; set; } = true;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();
}
