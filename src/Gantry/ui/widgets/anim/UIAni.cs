using System.Collections;
using System.Globalization;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.UI.Widgets.Bars;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// Plays the legacy clips of its object's animation component by their own names. A request made
/// while the object is inactive waits for it to be enabled (a later one replaces it). Clip events
/// report ends (one frame later, on <see cref="onFinish"/>), cues, and timed fills of a progress bar
/// below the object; disabling the object reports every clip it cut short on <see cref="onInterrupt"/>.
/// </summary>
[StoredType("UIAni")]
[LuaExport(MarkedOnly = true)]
public sealed class UIAni : Behaviour
{
    private Routine? ieFinish;

    [LuaMember]
    public UIAniEvent onFinish { get; } = new();

    [LuaMember]
    public UIAniEvent onInterrupt { get; } = new();

    [LuaMember]
    public UIAniEvent onCue { get; } = new();

    /// <summary>The names of the animation component's clips, in its order, taken when this wakes.</summary>
    [LuaMember]
    public List<string> AniNameList { get; } = [];

    public LegacyAnimation? aniComponent { get; private set; }

    /// <summary>The clip asked for while the object was inactive; null when none.</summary>
    public string? cachedAniName { get; private set; }

    /// <summary>Plays the named clip and returns its length in seconds; 0 when it is unknown or waits for the object to be enabled.</summary>
    [LuaMember]
    public float StartAni(string? aniName, bool sampleAtStart = false)
    {
        if (aniComponent is null || aniName is null) return 0f;
        // A clip started within a frame of another one's end cancels that end's report.
        StopFinishReport();
        if (aniComponent.IsPlaying(aniName)) aniComponent.Stop(aniName);
        if (!IsActiveAndEnabled)
        {
            cachedAniName = aniName;
            return 0f;
        }
        if (!AniNameList.Contains(aniName) || aniComponent[aniName] is not { } state) return 0f;
        aniComponent.WrapMode = ClipWrapMode.Default;
        state.WrapMode = ClipWrapMode.Default;
        aniComponent.Play(aniName);
        if (sampleAtStart) aniComponent.Sample();
        return state.Length;
    }

    /// <summary>Stops the clip when it plays, without reporting anything.</summary>
    [LuaMember]
    public void StopAni(string? aniName)
    {
        if (aniName is not null && aniComponent?.IsPlaying(aniName) == true) aniComponent.Stop(aniName);
    }

    /// <summary>Plays the first listed clip whose name starts with <paramref name="head"/>; 0 when there is none.</summary>
    [LuaMember]
    public float PlayAniStartsWith(string? head)
    {
        var name = head is null ? null : AniNameList.Find(name => name.StartsWith(head, StringComparison.Ordinal));
        return name is null ? 0f : StartAni(name);
    }

    [LuaMember]
    public void PlayAnimOne() => PlayListed(0);

    [LuaMember]
    public void PlayAnimTwo() => PlayListed(1);

    /// <summary>The playback speed of the animation component's default clip.</summary>
    [LuaMember]
    public void SetAniSpeed(float speed)
    {
        if (aniComponent?.Clip is { } clip && aniComponent[clip.Name] is { } state) state.Speed = speed;
    }

    /// <summary>Clip event "path,seconds": the progress bar at the child path or below it fills from 0 to 1 over those seconds.</summary>
    [LuaMember]
    public void StartZeroToOne(string? text) => WithBar(text, (bar, seconds) => bar.StartZeroToOne(seconds));

    [LuaMember]
    public void StartOneToZero(string? text) => WithBar(text, (bar, seconds) => bar.StartOneToZero(seconds));

    /// <summary>Clip event "path,number": the bar's mirrored fill is on when the number is above 0.</summary>
    [LuaMember]
    public void SetSymmetry(string? text) => WithBar(text, (bar, number) => bar.SetSymmetry(Flag(number)));

    [LuaMember]
    public void SetVertical(string? text) => WithBar(text, (bar, number) => bar.SetVertical(Flag(number)));

    [LuaMember]
    public void SetReverse(string? text) => WithBar(text, (bar, number) => bar.SetReverse(Flag(number)));

    /// <summary>Clip event at a clip's end: reports it on <see cref="onFinish"/> one frame later.</summary>
    public void OnFinishAniEndCallback(string aniName)
    {
        StopFinishReport();
        if (IsActiveAndEnabled) ieFinish = StartRoutine(ReportFinish(aniName));
    }

    public void OnAnimateCue(string eventKey) => onCue.Invoke(eventKey);

    /// <summary>The same as being disabled.</summary>
    public void OnDestory() => Interrupt();

    protected override void Awake()
    {
        aniComponent = GetComponent<LegacyAnimation>();
        if (aniComponent is null) return;
        foreach (var state in aniComponent.States) AniNameList.Add(state.Name);
    }

    protected override void OnEnable()
    {
        if (cachedAniName is not { } name) return;
        cachedAniName = null;
        StartAni(name);
    }

    protected override void OnDisable() => Interrupt();

    private void Interrupt()
    {
        cachedAniName = null;
        ieFinish = null;
        if (aniComponent is null) return;
        foreach (var name in AniNameList.Where(aniComponent.IsPlaying).ToList()) onInterrupt.Invoke(name);
        aniComponent.Stop();
    }

    private IEnumerator ReportFinish(string aniName)
    {
        yield return null;
        ieFinish = null;
        onFinish.Invoke(aniName);
    }

    private void StopFinishReport()
    {
        StopRoutine(ieFinish);
        ieFinish = null;
    }

    private void PlayListed(int index)
    {
        if (AniNameList.Count > index) StartAni(AniNameList[index]);
    }

    private void WithBar(string? text, Action<UIProgressBar, float> apply)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length < 2 || Transform.Find(parts[0])?.SceneObject.GetComponentInChildren<UIProgressBar>(includeInactive: true) is not { } bar) return;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            EngineLog.Error($"{SceneObject.Name}: '{parts[1]}' in the progress-bar event '{text}' is not a number; the bar is left as it is", this);
            return;
        }
        apply(bar, number);
    }

    private static int Flag(float number) => number > 0 ? 1 : 0;
}
