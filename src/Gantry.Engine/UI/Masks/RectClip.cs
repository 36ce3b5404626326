using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Masks;

/// <summary>
/// Clips what is drawn below this object, and what pointers can hit there, to this object's rect
/// as it appears on screen (its bounding box in pixels). Clips nest by intersection.
/// </summary>
[StoredType("RectClip")]
public sealed class RectClip : Behaviour
{
    protected override void Awake() => SceneObject.AddComponent<RectTransform>();
}
