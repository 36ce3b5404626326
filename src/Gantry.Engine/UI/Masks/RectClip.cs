using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Masks;

/// <summary>
/// Clips what is drawn below this object, and what pointers can hit there, to this object's rect
/// as it appears on screen (its bounding box in pixels). Clips nest by intersection.
/// </summary>
public sealed class RectClip : Behaviour
{
    protected override void Awake() => SceneObject.AddComponent<RectTransform>();
}
