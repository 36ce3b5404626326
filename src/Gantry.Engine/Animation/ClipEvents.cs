using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>Fires the events of a clip that lie in the stretches a playhead crossed, on the animated object's components.</summary>
internal static class ClipEvents
{
    public static void Fire(AnimationClip clip, Playhead playhead, Component player, AnimationSystem system)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        foreach (var (from, to, includeFrom) in playhead.Spans)
        {
            if (to >= from)
            {
                for (var i = 0; i < events.Count && EngineObject.IsAlive(player); i++)
                {
                    var at = events[i].Time;
                    if ((includeFrom ? at >= from : at > from) && at <= to) Send(clip, events[i], player, system);
                }
            }
            else
            {
                for (var i = events.Count - 1; i >= 0 && EngineObject.IsAlive(player); i--)
                {
                    var at = events[i].Time;
                    if (at >= to && (includeFrom ? at <= from : at < from)) Send(clip, events[i], player, system);
                }
            }
        }
    }

    private static void Send(AnimationClip clip, AnimationEvent animationEvent, Component player, AnimationSystem system)
    {
        if (!MethodCalls.Send(player.SceneObject, animationEvent.FunctionName, animationEvent.StringParameter))
            system.WarnUnhandled(clip, animationEvent.FunctionName, player.SceneObject);
    }
}
