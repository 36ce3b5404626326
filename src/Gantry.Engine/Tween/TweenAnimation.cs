using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Tween;

/// <summary>
/// Tweens authored on a template. They are made when the component starts (or when first asked
/// for), tagged with the component, kept after completing unless <see cref="AutoKill"/> is set,
/// and played at once when <see cref="AutoPlay"/> is set; destroying the component kills them.
/// </summary>
[StoredType("TweenAnimation")]
public sealed class TweenAnimation : Behaviour
{
    private List<Tween>? tweens;

    [Stored("entries")]
    public List<TweenAnimationEntry> Entries { get; set; } = [];

    [Stored("autoPlay")]
    public bool AutoPlay { get; set; } = true;

    [Stored("autoKill")]
    public bool AutoKill { get; set; }

    /// <summary>The live tweens of the entries, in entry order (an entry whose target does not fit makes none).</summary>
    public IReadOnlyList<Tween> Tweens
    {
        get
        {
            tweens ??= Entries.Select(Make).OfType<Tween>().ToList();
            tweens.RemoveAll(tween => !tween.IsActive);
            return tweens;
        }
    }

    protected override void Start() => _ = Tweens;

    protected override void OnDestroy()
    {
        if (tweens is null) return;
        // A copy: a kill callback that reads Tweens takes the dead ones out of the list.
        foreach (var tween in tweens.ToArray()) tween.Kill();
    }

    private Tween? Make(TweenAnimationEntry entry)
    {
        var tween = Build(entry, entry.Target ?? Transform);
        if (tween is null)
        {
            EngineLog.Warning($"TweenAnimation on {SceneObject.Name}: a {entry.Kind} tween cannot change {entry.Target?.GetType().Name ?? "this object"}", this);
            return null;
        }
        tween.SetTarget(this).SetEase(entry.Ease).SetDelay(entry.Delay).SetLoops(entry.Loops, entry.LoopType)
            .SetUpdate(entry.IgnoreTimeScale).SetAutoKill(AutoKill).SetId(entry.Id.Length == 0 ? null : entry.Id);
        if (!AutoPlay) tween.Paused();
        return tween;
    }

    private static Tween? Build(TweenAnimationEntry entry, Component target)
    {
        var end = entry.EndValue;
        var xyz = new Vector3(end.X, end.Y, end.Z);
        var transform = target as Transform ?? target.Transform;
        return entry.Kind switch
        {
            TweenAnimationKind.Move => transform.TweenMove(xyz, entry.Duration),
            TweenAnimationKind.LocalMove => transform.TweenLocalMove(xyz, entry.Duration),
            TweenAnimationKind.Rotate => transform.TweenRotate(xyz, entry.Duration),
            TweenAnimationKind.LocalRotate => transform.TweenLocalRotate(xyz, entry.Duration),
            TweenAnimationKind.Scale => transform.TweenScale(xyz, entry.Duration),
            TweenAnimationKind.AnchorPos => (transform as RectTransform)?.TweenAnchorPos(new Vector2(end.X, end.Y), entry.Duration),
            TweenAnimationKind.AnchorPos3D => (transform as RectTransform)?.TweenAnchorPos3D(xyz, entry.Duration),
            TweenAnimationKind.Fade => target switch
            {
                CanvasGroup group => group.TweenFade(end.X, entry.Duration),
                Graphic graphic => graphic.TweenFade(end.X, entry.Duration),
                _ => null,
            },
            TweenAnimationKind.Color => (target as Graphic)?.TweenColor(new Color(end.X, end.Y, end.Z, end.W), entry.Duration),
            _ => null,
        };
    }
}
