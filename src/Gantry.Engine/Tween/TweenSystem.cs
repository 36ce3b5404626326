using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Tween;

/// <summary>
/// The running tweens of one engine, advanced in the Update phase after the components' updates,
/// on scaled or unscaled frame time as each tween asks. Tweens made during the pass start moving
/// on the next frame; killed ones leave the list at the end of the pass.
/// </summary>
public sealed class TweenSystem
{
    /// <summary>Runs after the components' Update, so a tween sees what they set this frame.</summary>
    public const int UpdateOrder = 1000;

    private static readonly ConditionalWeakTable<FrameLoop, TweenSystem> Systems = [];

    private readonly List<Tween> tweens = [];
    private readonly FrameLoop loop;
    private readonly FrameTime time;

    private TweenSystem(FrameLoop loop)
    {
        this.loop = loop;
        time = loop.Time;
        loop.AddPhaseHandler(FramePhase.Update, Update, UpdateOrder);
    }

    public static TweenSystem Current => For(FrameLoop.RequireCurrent());

    /// <summary>Tweens that are alive and not inside a sequence, playing or not.</summary>
    public int ActiveCount => tweens.Count(tween => !tween.IsFinished);

    public static TweenSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new TweenSystem(l));

    /// <summary>Live top-level tweens that match, in the order they were made.</summary>
    public List<Tween> Find(Func<Tween, bool> match) => tweens.Where(tween => !tween.IsFinished && match(tween)).ToList();

    /// <summary>
    /// Advances every playing tween by this frame's time, and in the same sweep squeezes out the
    /// killed and nested ones, keeping the order; a callback that shuts the engine down ends the
    /// advancing, not the sweep. A tween killed during the pass after it was passed leaves next time.
    /// </summary>
    public void Update()
    {
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var count = tweens.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsFinished && !loop.IsHalted) Advance(tween, tween.IgnoreTimeScale ? unscaled : scaled);
            if (tween.IsFinished) continue;
            if (kept != i) tweens[kept] = tween;
            kept++;
        }
        // Tweens made during the pass wait for the next one.
        for (var i = count; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsFinished) tweens[kept++] = tween;
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private static void Advance(Tween tween, float deltaTime)
    {
        if (tween.IsAbandoned)
        {
            tween.Abandon();
            return;
        }
        try
        {
            tween.Advance(deltaTime);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tweens.Add(tween);
        return tween;
    }
}
