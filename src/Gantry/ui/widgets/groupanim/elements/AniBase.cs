using Gantry.Engine.Tween;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>An element animation over its kind of parameter record; without a record it lasts 0 s and starts at once.</summary>
public abstract class AniBase<TParam> : IAni where TParam : AniParamBase
{
    // Looked up once: the easing of a stored code is needed for every item every frame.
    private static readonly Ease[] EaseByCode = [.. Enum.GetValues<EaseCode>().Select(code => Easing.FromCode((int)code))];

    protected TParam? _param;

    public float duration => _param?.duration ?? 0f;

    public float delay => _param?.delay ?? 0f;

    public bool active => _param?.enabled ?? false;

    public bool revertPurpose { get; set; }

    /// <summary>An element of no length is at its end once the elapsed time has reached its delay, else at its start.</summary>
    public float GetClampedProgress(float elapsedTime)
    {
        var sinceDelay = Math.Max(elapsedTime - delay, 0f);
        if (duration <= 0f) return elapsedTime >= delay ? 1f : 0f;
        return Math.Clamp(sinceDelay / duration, 0f, 1f);
    }

    public virtual void Init(AniParamBase param, GroupAniBase groupAni) => _param = param as TParam;

    public abstract void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo);

    /// <summary>The curve of an easing code at <paramref name="progress"/>; overshooting curves leave 0..1.</summary>
    protected static float Eased(int code, float progress) =>
        Easing.Evaluate((uint)code < (uint)EaseByCode.Length ? EaseByCode[code] : Easing.FromCode(code), progress);
}
