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

    private const int ListSlot = 3;

    private readonly BehaviourList<AdvanceCall> players = new(ListSlot);
    private readonly HashSet<(AnimationClip, string)> warned = [];
    private readonly FrameTime time;

    private AnimationSystem(FrameLoop loop)
    {
        time = loop.Time;
        loop.AddPhaseHandler(FramePhase.Animation, Update);
    }

    public static AnimationSystem Current => For(FrameLoop.RequireCurrent());

    public static AnimationSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new AnimationSystem(l));

    internal static AnimationSystem Of(Component component) => For(component.SceneObject.World.Loop);

    /// <summary>Advances every player by this frame's scaled time.</summary>
    public void Update() => players.Run(new AdvanceCall(time.FrameDeltaTime));

    internal void Join<T>(T player) where T : Behaviour, IAnimated => players.Add(player);

    internal void Leave<T>(T player) where T : Behaviour, IAnimated => players.Remove(player);

    /// <summary>Logs an event no component took, once per clip and method name.</summary>
    internal void WarnUnhandled(AnimationClip clip, string method, SceneObject target)
    {
        if (warned.Add((clip, method))) EngineLog.Warning($"Clip {clip.Name}: no component of {target.Name} has a public method {method}", target);
    }
}

/// <summary>The animation phase's call: advances a player by the frame's scaled time.</summary>
internal readonly struct AdvanceCall(float deltaTime) : IBehaviourCall
{
    public void Call(Behaviour behaviour) => ((IAnimated)behaviour).Advance(deltaTime);
}
