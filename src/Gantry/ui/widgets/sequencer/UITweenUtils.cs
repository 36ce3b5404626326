using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>Time helpers of the effect sequencer.</summary>
public static class UITweenUtils
{
    /// <summary>
    /// The sum of the <see cref="UITweenDelay"/> entries named <paramref name="name"/> between a
    /// participant and its player, walking the hierarchy nodes upwards from the participant.
    /// </summary>
    public static float GetDelay(Component behaviour, string? name, UITweenPlayer player)
    {
        var sum = 0f;
        var node = behaviour.GetComponentInParent<IUITweenHierarchyNode>();
        while (node is Component component && !ReferenceEquals(node, player))
        {
            if (node is UITweenDelay delay) sum += delay.GetDelay(name);
            node = component.GetComponentInParentWithoutSelf<IUITweenHierarchyNode>(ignoreDisabled: false);
        }
        return sum;
    }

    /// <summary>The scaled frame time: sequences run in game time.</summary>
    public static float GetDeltaTime() => Time.DeltaTime;
}
