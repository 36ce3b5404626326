using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.UI.Services;
using Gantry.UI.Widgets.Sequencer;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// Plays short named clips on its object ("In", "Out", the button states ...), each record with the
/// technique its type names. At most one play is current; it ends with its finish event, at the end
/// of an unscaled or reversed run, or when its timed loop runs out, and then calls the Lua function
/// handed in with the request. Requests for animator clips wait while the object is inactive.
/// </summary>
[StoredType("UIAni2")]
[LuaExport(MarkedOnly = true)]
public sealed partial class UIAni2 : Behaviour, IWindowClipPlayer
{
    /// <summary>A one-frame dump component below this keeps the current value.</summary>
    public const float EMPTY_COMBINE = -999999f;

    /// <summary>The clip event that ends a play; added to every clip asset the player plays.</summary>
    public const string FINISH_EVENT = "OnAnimationFinish";

    public const string IN = "In", OUT = "Out", BACK_IN = "BackIn", BACK_OUT = "BackOut";
    public const string NORMAL = "Normal", PRESSED = "Pressed", LOCK = "Lock", SELECT = "Select";

    private readonly List<LuaFunction> _delayDispose = [];
    private LegacyAnimation? legacy;
    private Animator? animator;
    private bool animatorLookedUp;
    private RectTransform? rect;
    private Image? image;
    private RawImage? rawImage;
    private Tweener<Vector3>? scaleTweener;
    private UITweenPlayer? tweenPlayer;
    private PlayBuff? _PlayBuff;
    private bool isAniAwake;
    private Routine? delayRoutine;
    private Routine? loopRoutine;
    private int _updateFrame = -1;
    private LuaFunction? calling;
    private int playSerial;

    [Stored]
    public List<UIAniClip> mList { get; set; } = new(6);

    /// <summary>Every play runs on unscaled time.</summary>
    [Stored]
    public bool isIgnoreTimeScale { get; set; }

    /// <summary>Every clip also drives the <see cref="UITweenPlayer"/> of this object under the same name.</summary>
    [Stored]
    public bool activeUITween { get; set; }

    /// <summary>Force-ending leaves the clip running at its end instead of frozen.</summary>
    [Stored]
    public bool notForceEnd { get; set; }

    /// <summary>The clip played whenever the component is enabled, after <see cref="EnableAniDelay"/> seconds.</summary>
    [Stored]
    public string EnableAni { get; set; } = "";

    [Stored]
    public float EnableAniDelay { get; set; }

    public UIEvent<string> onCue { get; } = new();

    public UIEvent onCancelClickBlock { get; } = new();

    public UIEvent<string, string> onPlayChildAni { get; } = new();

    /// <summary>Index of the last started record; -1 before the first.</summary>
    public int lastAni { get; private set; } = -1;

    public string lastAniName { get; private set; } = "";

    /// <summary>The record of the current play, or null.</summary>
    public UIAniClip? isPlaying { get; private set; }

    /// <summary>Name of the current record, or null.</summary>
    public string? currentAniName => isPlaying?.name;

    bool IWindowClipPlayer.IsPlayingClip => isPlaying is not null && IsAlive(this);

    /// <summary>The per-frame update (or the enable) already ran in this frame.</summary>
    public bool isUpdated => _updateFrame == Time.FrameCount;

    public string? GetIsPlaying() => currentAniName;

    /// <summary>
    /// The first record, in list order, whose name starts with <paramref name="aniName"/> (with
    /// <paramref name="isStartWith"/>), whose clip's name starts with it (with <paramref name="findClip"/>),
    /// or whose name equals it (without <paramref name="isStartWith"/>); -1 for none or an empty name.
    /// </summary>
    public int FindAni(string? aniName, bool isStartWith = false, bool findClip = false)
    {
        if (string.IsNullOrEmpty(aniName)) return -1;
        for (var i = 0; i < mList.Count; i++)
        {
            var record = mList[i];
            if (record is null || !record.IsValidType) continue;
            if ((isStartWith && record.name.StartsWith(aniName, StringComparison.Ordinal))
                || (findClip && record.clipAni is { } clip && clip.Name.StartsWith(aniName, StringComparison.Ordinal))
                || (!isStartWith && record.name == aniName))
                return i;
        }
        return -1;
    }

    /// <summary>Whether the first record of exactly that name is a transform-state clip.</summary>
    public bool IsTransformAniName(string? name) => FindAni(name) is var index and >= 0 && mList[index].transformState;

    /// <summary>The names of the transform-state records in list order, in an array as long as the list (null after them).</summary>
    public string?[] GetAllTransformAniName()
    {
        var names = new string?[mList.Count];
        var next = 0;
        foreach (var record in mList)
        {
            if (record is { transformState: true }) names[next++] = record.name;
        }
        return names;
    }

    /// <summary>Clip event: ends the current play, calling its callback, unless it runs a timed loop or backwards (that end is its start).</summary>
    public void OnAnimationFinish(string unused)
    {
        if (isPlaying is { isReverse: true } clip && (clip.IsLegacyClip || clip.IsAnimatorClip)) return;
        FinishCurrent();
    }

    public void OnFinishAniEndCallback(string unused) => OnAnimationFinish(unused);

    public void OnAnimateCue(string cue) => onCue.Invoke(cue);

    public void OnUiAni2Cue(string cue) => onCue.Invoke(cue);

    public void OnUiAni2CancelClickBlock() => onCancelClickBlock.Invoke();

    public void OnAnimationCancelClickBlock() => onCancelClickBlock.Invoke();

    /// <summary>Clip event "path,clip": starts the clip on each direct child at that path with a player; without a comma it is passed on to <see cref="onPlayChildAni"/>.</summary>
    public void OnPlayChildAni(string text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length < 2)
        {
            onPlayChildAni.Invoke("", (text ?? "").Trim());
            return;
        }
        var path = parts[0].Trim();
        var name = parts[1].Trim();
        var slash = path.LastIndexOf('/');
        var parent = slash < 0 ? Transform : Transform.Find(path[..slash]);
        var childName = path[(slash + 1)..];
        if (parent is null) return;
        foreach (var child in parent.Children.ToArray())
        {
            if (child.SceneObject.Name == childName && child.SceneObject.GetComponent<UIAni2>() is { } player) player.StartAni(name);
        }
    }

    protected override void Awake()
    {
        isPlaying = null;
        Legacy();
        rect = SceneObject.RectTransform;
        image = GetComponent<Image>();
        rawImage = GetComponent<RawImage>();
        if (activeUITween) tweenPlayer = SceneObject.GetOrAddComponent<UITweenPlayer>();
        foreach (var record in mList.Where(record => record is { IsValidType: false }))
            EngineLog.Error($"UIAni2 on {SceneObject.Name}: clip \"{record.name}\" has type {(int)record.type}, outside 1..7; it is skipped", this);
        isAniAwake = true;
    }

    protected override void OnEnable()
    {
        _updateFrame = Time.FrameCount;
        if (!string.IsNullOrEmpty(EnableAni))
        {
            SetDelayAni(EnableAni, EnableAniDelay);
            return;
        }
        if (_PlayBuff is not { } buffered) return;
        _PlayBuff = null;
        StartAni(buffered.aniName, buffered.sampleAtStart, buffered.isStartWith, buffered.reverse, buffered.useUnscaledTime, buffered.finishCallback, buffered.loopTime);
    }

    protected override void Update()
    {
        _updateFrame = Time.FrameCount;
        if (isPlaying is not { isPause: false } clip) return;
        if (clip.IsLegacyClip && legacy?[clip.ClipKey] is { } state)
        {
            if (clip.useUnscaledTime) StepUnscaled(clip, state);
            else if (clip.isReverse && !state.Enabled) FinishCurrent();
        }
        else if (clip.IsAnimatorClip && clip.isReverse && animator is not null && animator.CurrentNormalizedTime <= 0f)
        {
            FinishCurrent();
        }
    }

    protected override void OnDisable() => ForceEndCurAni(1f);

    protected override void OnDestroy()
    {
        if (_PlayBuff is not null) Release(_PlayBuff.finishCallback);
        _PlayBuff = null;
        StopLoop();
        ClearIsPlaying();
        foreach (var record in mList.Where(record => record is not null)) Release(record.finishCallback);
        mList.Clear();
        foreach (var callback in _delayDispose) callback.Dispose();
        _delayDispose.Clear();
    }

    private LegacyAnimation Legacy()
    {
        if (legacy is not null && IsAlive(legacy)) return legacy;
        legacy = SceneObject.GetOrAddComponent<LegacyAnimation>();
        legacy.PlayAutomatically = false;
        return legacy;
    }

    /// <summary>Moves an unscaled legacy play by the unscaled frame time and ends it at its end (its start when reversed).</summary>
    private void StepUnscaled(UIAniClip clip, AnimationState state)
    {
        var time = Math.Clamp(state.Time + (clip.isReverse ? -Time.UnscaledDeltaTime : Time.UnscaledDeltaTime), 0f, state.Length);
        state.Time = time;
        Legacy().SampleAt(state.Clip, time);
        if (clip.isReverse ? time <= 0f : time >= state.Length) FinishCurrent();
    }

    /// <summary>Calls the current play's callback and forgets the play, unless it runs a timed loop.</summary>
    private void FinishCurrent()
    {
        if (isPlaying is not { loopTime: < 0f } clip) return;
        CallThenForget(clip);
    }

    /// <summary>Calls the play's callback; the play is forgotten after unless the callback started another.</summary>
    private void CallThenForget(UIAniClip clip)
    {
        var serial = playSerial;
        Call(clip.finishCallback);
        if (isPlaying == clip && playSerial == serial) ClearIsPlaying();
    }

    private void Call(LuaFunction? callback)
    {
        if (!LuaReference.IsAliveReference(callback)) return;
        var outer = calling;
        calling = callback;
        try
        {
            callback!.Call();
        }
        catch (LuaException e)
        {
            EngineLog.Error($"UIAni2 on {SceneObject.Name}: the finish callback failed: {e.Message}\n{e.LuaTraceback}", this);
        }
        finally
        {
            calling = outer;
            // Released while it ran: release it now it has returned.
            if (calling != callback && _delayDispose.Remove(callback!)) callback!.Dispose();
        }
    }

    /// <summary>Gives a callback back; one that is running is given back when it returns.</summary>
    private void Release(LuaFunction? callback)
    {
        if (callback is null) return;
        if (callback == calling) _delayDispose.Add(callback);
        else callback.Dispose();
    }

    private void ClearIsPlaying()
    {
        if (isPlaying is { } clip)
        {
            Release(clip.finishCallback);
            clip.finishCallback = null;
        }
        isPlaying = null;
    }
}
