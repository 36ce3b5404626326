using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.Cameras.Showcase;

/// <summary>Moves an object and its subtree to the "UI" layer when its node is entered, and back to the layer the object had when it was given to the action when it is left.</summary>
[StoredType("NodeActionSetLayer")]
public sealed class NodeActionSetLayer : NodeActionBase
{
    private SceneObject? _go;

    /// <summary>The object moved; setting it records its layer as the one to go back to.</summary>
    [Stored]
    public SceneObject? go
    {
        get => _go;
        set
        {
            _go = value;
            if (IsAlive(value)) oldMask = value!.Layer;
        }
    }

    /// <summary>The layer <see cref="go"/> had when it was given to the action.</summary>
    public int oldMask { get; private set; }

    public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (IsAlive(go)) go.SetLayerRecursively(GameConfig.UILayer);
    }

    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (IsAlive(go)) go.SetLayerRecursively(oldMask);
    }
}
