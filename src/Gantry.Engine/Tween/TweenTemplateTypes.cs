/*
 * Maps stored field names to getter and setter pairs for an authored tween entry and for the
 * component that holds a list of them.
 */
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Tween;

/// <summary>Registers the authored tween component under the names templates use. Harmless to call again.</summary>
public static class TweenTemplateTypes
{
    public static void Register()
    {
        // These names repeat the Stored attributes on the entry's properties, so a rename has to
        // be made in both places. A null id becomes "" because TweenAnimation reads
        // entry.Id.Length when it makes the tween.
        TypeRegistry.Record<TweenAnimationEntry>("TweenAnimationEntry")
            .Field("kind", e => e.Kind, (e, v) => e.Kind = v)
            .Field("target", e => e.Target, (e, v) => e.Target = v)
            .Field("endValue", e => e.EndValue, (e, v) => e.EndValue = v)
            .Field("delay", e => e.Delay, (e, v) => e.Delay = v)
            .Field("duration", e => e.Duration, (e, v) => e.Duration = v)
            .Field("ease", e => e.Ease, (e, v) => e.Ease = v)
            .Field("loops", e => e.Loops, (e, v) => e.Loops = v)
            .Field("loopType", e => e.LoopType, (e, v) => e.LoopType = v)
            .Field("id", e => e.Id, (e, v) => e.Id = v ?? "")
            .Field("ignoreTimeScale", e => e.IgnoreTimeScale, (e, v) => e.IgnoreTimeScale = v);
        // A null list becomes an empty one, since the Tweens getter runs Select over Entries.
        TypeRegistry.Component<TweenAnimation>("TweenAnimation")
            .Field("entries", a => a.Entries, (a, v) => a.Entries = v ?? [])
            .Field("autoPlay", a => a.AutoPlay, (a, v) => a.AutoPlay = v)
            .Field("autoKill", a => a.AutoKill, (a, v) => a.AutoKill = v);
    }
}
