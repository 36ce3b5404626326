using Gantry.Engine.Serialization;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// Hands the camera over when its node is left: the node's camera goes off, the next node's comes
/// on, and in a blended switch the node's track camera flies between them. Without a node to
/// leave (a timeline's object) it does nothing; without a next node the camera only goes off.
/// </summary>
[StoredType("NodeActionNodeCamera")]
public sealed class NodeActionNodeCamera : NodeActionBase
{
    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
        if (!IsAlive(viewNode)) return;
        viewNode!.SetNodeCameraActive(false);
        if (!IsAlive(otherNode) || !otherNode!.hasCamera) return;
        otherNode.SetNodeCameraActive(true);
        if (IsAlive(viewNode.transition) && !viewNode.isCut) viewNode.transition!.StartTransition(viewNode, otherNode);
    }
}
