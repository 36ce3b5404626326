using System.Runtime.CompilerServices;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>
/// The clip players of one engine, advanced in the frame's animation phase (after routines, before
/// LateUpdate) on scaled time. Players join while enabled on an active object.
/// </summary>
public sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<FrameLoop, AnimationSystem> Systems = [];

    private readonly List<IAnimated?> players = [];
    private readonly HashSet<(AnimationClip, string)> warned = [];
    private readonly FrameTime time;
    private bool hasGaps;

    private AnimationSystem(FrameLoop loop)
    {
        time = loop.Time;
        loop.AddPhaseHandler(FramePhase.Animation, Update);
    }

    public static AnimationSystem Current => For(FrameLoop.RequireCurrent());

    public static AnimationSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new AnimationSystem(l));

    internal static AnimationSystem Of(Component component) => For(component.SceneObject.World.Loop);

    /// <summary>Advances every player by this frame's scaled time.</summary>
    public void Update()
    {
        var delta = time.FrameDeltaTime;
        var count = players.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                players[i]?.Advance(delta);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        if (!hasGaps) return;
        players.RemoveAll(player => player is null);
        hasGaps = false;
    }

    internal void Join(IAnimated player)
    {
        if (!players.Contains(player)) players.Add(player);
    }

    internal void Leave(IAnimated player)
    {
        var index = players.IndexOf(player);
        if (index < 0) return;
        players[index] = null;
        hasGaps = true;
    }

    /// <summary>Logs an event no component took, once per clip and method name.</summary>
    internal void WarnUnhandled(AnimationClip clip, string method, SceneObject target)
    {
        if (warned.Add((clip, method))) EngineLog.Warning($"Clip {clip.Name}: no component of {target.Name} has a public method {method}", target);
    }
}
