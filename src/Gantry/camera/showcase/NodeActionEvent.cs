using Gantry.Engine.Serialization;

namespace Gantry.Cameras.Showcase;

/// <summary>Raises its node's event (forward on entering, backward on leaving), which the view passes to Lua as "onEvent".</summary>
[StoredType("NodeActionEvent")]
public sealed class NodeActionEvent : NodeActionBase
{
    public enum ViewStageEventType
    {
        None = 0,
        UI = 1,
    }

    public DisplayNode? node { get; set; }

    [Stored]
    public ViewStageEventType eventType { get; set; }

    [Stored]
    public string param { get; set; } = "";

    protected override void Awake() => node = GetComponent<DisplayNode>();

    public override void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut) => Raise(true);

    public override void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut) => Raise(false);

    private void Raise(bool forward)
    {
        if (IsAlive(node)) node!.OnEvent((int)eventType, param, forward);
    }
}
