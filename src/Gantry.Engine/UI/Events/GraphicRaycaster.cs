using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// Lets pointers hit the graphics of the canvas it sits on. A graphic is hit only while the nearest
/// raycaster at or above it is enabled, so disabling one switches pointer input off for its canvas.
/// </summary>
[StoredType("GraphicRaycaster")]
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>The nearest raycaster at or above an object, enabled or not.</summary>
    public static GraphicRaycaster? Of(SceneObject sceneObject)
    {
        for (var node = sceneObject.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<GraphicRaycaster>() is { } raycaster) return raycaster;
        }
        return null;
    }
}
