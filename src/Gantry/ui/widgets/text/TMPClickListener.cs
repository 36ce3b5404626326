using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.UI.Widgets.Text;

/// <summary>Turns a click on the text-mesh text beside it into the id of the link under the pointer.</summary>
[StoredType("TMPClickListener")]
public sealed class TMPClickListener : Behaviour, IPointerClickHandler
{
    public TextMeshText? text { get; private set; }

    /// <summary>Called with the clicked link's id; a click off every link calls nothing.</summary>
    public Action<string>? onClick { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (text is null || onClick is null) return;
        var link = text.FindIntersectingLink(eventData.Position, EventCamera(text));
        if (link >= 0) onClick(text.TextInfo.LinkInfo[link].Id);
    }

    protected override void Awake() => text = GetComponent<TextMeshText>();

    // Overlay canvases map screen points without a camera.
    private static Engine.Rendering.Cameras.Camera? EventCamera(TextMeshText text) =>
        text.Canvas is { } canvas && canvas.EffectiveRenderMode != CanvasRenderMode.ScreenSpaceOverlay ? canvas.RootCanvas.WorldCamera : null;
}
