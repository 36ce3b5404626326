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
        // An event that moves the player again (an Update of its own) fires that move's events; this one's are then stale.
        var move = playhead.MoveCount;
        var spans = playhead.Spans;
        for (var span = 0; span < spans.Count && Current(playhead, move, player); span++)
        {
            var (from, to, includeFrom) = spans[span];
            if (to >= from)
            {
                for (var i = 0; i < events.Count && Current(playhead, move, player); i++)
                {
                    var at = events[i].Time;
                    if ((includeFrom ? at >= from : at > from) && at <= to) Send(clip, events[i], player, system);
                }
            }
            else
            {
                for (var i = events.Count - 1; i >= 0 && Current(playhead, move, player); i--)
                {
                    var at = events[i].Time;
                    if (at >= to && (includeFrom ? at <= from : at < from)) Send(clip, events[i], player, system);
                }
            }
        }
    }

    private static bool Current(Playhead playhead, int move, Component player) => playhead.MoveCount == move && EngineObject.IsAlive(player);

    private static void Send(AnimationClip clip, AnimationEvent animationEvent, Component player, AnimationSystem system)
    {
        if (!MethodCalls.Send(player.SceneObject, animationEvent))
            system.WarnUnhandled(clip, animationEvent.FunctionName, player.SceneObject);
    }
}
