using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.Cameras.Showcase;

/// <summary>Moves an object and its subtree to the "UI" layer when its node is entered, and back to the object's first layer when it is left.</summary>
[StoredType("NodeActionSetLayer")]
public sealed class NodeActionSetLayer : NodeActionBase
{
    [Stored]
    public SceneObject? go { get; set; }

    /// <summary>The layer <see cref="go"/> had when the action was made.</summary>
    public int oldMask { get; private set; }

    protected override void Awake()
    {
        if (IsAlive(go)) oldMask = go!.Layer;
    }

    public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (IsAlive(go)) go.SetLayerRecursively(GameConfig.UILayer);
    }

    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (IsAlive(go)) go.SetLayerRecursively(oldMask);
    }
}
