using Gantry.Engine.Scene;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// Runs the node actions of one object on a switch's timeline: entering plays the actions still to
/// play as their time comes, leaving reverses those played, last first. An action that does not
/// answer to the switch (the other node, or cut or blended) moves across without running.
/// </summary>
public sealed class NodeActionGroup
{
    private readonly List<IViewNodeAction> _actions = [];
    private readonly List<IViewNodeAction> played = [];
    private readonly List<IViewNodeAction> toPlay = [];

    /// <summary>Whether the last tick left nothing to play (entering) or to reverse (leaving).</summary>
    public bool allPlayed { get; private set; } = true;

    /// <summary>Takes the enabled actions on the root's object, in component order, all still to play.</summary>
    public void Init(SceneObject root)
    {
        played.Clear();
        toPlay.Clear();
        _actions.Clear();
        foreach (var component in root.Components)
        {
            if (component is IViewNodeAction { isEnabled: true } action) _actions.Add(action);
        }
        toPlay.AddRange(_actions);
        allPlayed = false;
    }

    public void Tick(float elapsed, float all, bool isReverse, bool isCut, DisplayNode? displayNode, DisplayNode? otherNode)
    {
        var (source, destination) = isReverse ? (played, toPlay) : (toPlay, played);
        var other = otherNode?.index ?? DisplayNode.NoNodeIndex;
        for (var i = source.Count - 1; i >= 0; i--)
        {
            var action = source[i];
            var answers = action is not NodeActionBase filtered || filtered.ShouldPlay(other, isReverse, isCut);
            var delay = !answers || isCut ? 0f : action.GetActionDelay(all, isReverse);
            if (elapsed < delay) continue;
            source.RemoveAt(i);
            destination.Add(action);
            if (!answers) continue;
            if (isReverse) action.DoReverse(displayNode, otherNode, isCut);
            else action.DoPlay(displayNode, otherNode, isCut);
            // An action that reached Lua may have switched again, which ticks this group anew.
            i = Math.Min(i, source.Count);
        }
        allPlayed = source.Count == 0;
    }

    /// <summary>Plays (or reverses) every action at once, as a cut with no other node.</summary>
    public void PlayImmediately(bool isReverse) => Tick(0f, 0f, isReverse, true, null, null);
}
