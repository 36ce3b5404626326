using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the objects bound to its tracks: activation tracks switch
/// their object on inside their clips, animation tracks sample their clips on their object. A
/// playing director moves its time each Update by the clock of <see cref="TimeUpdateMode"/>, and
/// at the timeline's end holds, loops or stops as <see cref="WrapMode"/> says. Stopping puts the
/// activation tracks' objects back as they were when play began, and raises <see cref="Stopped"/>.
/// </summary>
[StoredType("PlayableDirector")]
public sealed class PlayableDirector : Behaviour
{
    private readonly Dictionary<TimelineClip, (SceneObject Target, ClipSampler Sampler)> samplers = [];
    private readonly Dictionary<SceneObject, bool> activeBeforePlay = [];
    private bool restoring;
    private int stops;

    [Stored("playableAsset")]
    public TimelineAsset? PlayableAsset
    {
        get;
        set
        {
            if (field == value) return;
            if (State != PlayState.Stopped) Stop();
            field = value;
            samplers.Clear();
        }
    }

    [Stored("bindings")]
    public List<TimelineBinding> Bindings { get; set; } = [];

    [Stored("wrapMode")]
    public DirectorWrapMode WrapMode { get; set; }

    [Stored("timeUpdateMode")]
    public DirectorUpdateMode TimeUpdateMode { get; set; }

    [Stored("playOnAwake")]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Where play begins after a stop, in seconds.</summary>
    [Stored("initialTime")]
    public double InitialTime { get; set; }

    /// <summary>
    /// Seconds into the timeline. Setting it while stopped or paused shows nothing until the next
    /// <see cref="Evaluate"/> or play. A time that is not a finite number counts as 0: it would never
    /// wrap again and every sample at it would be NaN.
    /// </summary>
    public double Time
    {
        get;
        set => field = double.IsFinite(value) ? value : 0;
    }

    public double Duration => PlayableAsset?.Duration ?? 0;

    public PlayState State { get; private set; }

    public event Action<PlayableDirector>? Stopped;

    /// <summary>The object driven on the track of that name, null when none is bound.</summary>
    public SceneObject? GetGenericBinding(string track) => Bindings.FirstOrDefault(binding => binding.Track == track)?.Target;

    public void SetGenericBinding(string track, SceneObject? target)
    {
        ArgumentNullException.ThrowIfNull(track);
        Bindings.RemoveAll(binding => binding.Track == track);
        if (target is not null) Bindings.Add(new TimelineBinding { Track = track, Target = target });
        samplers.Clear();
    }

    /// <summary>Plays from the current time, showing it at once. Without a timeline nothing happens.</summary>
    public void Play()
    {
        if (PlayableAsset is null)
        {
            EngineLog.Warning($"PlayableDirector on {SceneObject.Name} has no timeline to play", SceneObject);
            return;
        }
        if (State == PlayState.Stopped) RememberActivation();
        State = PlayState.Playing;
        Evaluate();
    }

    public void Pause()
    {
        if (State == PlayState.Playing) State = PlayState.Paused;
    }

    public void Resume()
    {
        if (State == PlayState.Paused) State = PlayState.Playing;
    }

    /// <summary>Ends play: the time goes back to <see cref="InitialTime"/>, activation objects to how they were.</summary>
    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        stops++;
        Time = InitialTime;
        // The objects' callbacks may play this director again, which records the objects anew.
        var restore = activeBeforePlay.ToArray();
        activeBeforePlay.Clear();
        restoring = true;
        try
        {
            foreach (var (target, active) in restore)
            {
                if (IsAlive(target)) target.SetActive(active);
            }
        }
        finally
        {
            restoring = false;
        }
        RaiseStopped();
    }

    /// <summary>Shows the timeline at <see cref="Time"/> on the bound objects.</summary>
    public void Evaluate()
    {
        if (PlayableAsset is null) return;
        var duration = Duration;
        var stopsBefore = stops;
        foreach (var track in PlayableAsset.Tracks)
        {
            // An object switched by a track may stop or destroy this director: the stop's restore stands.
            if (stops != stopsBefore || IsDestroyed) return;
            if (GetGenericBinding(track.Name) is not { } target || !IsAlive(target)) continue;
            var clip = track.ClipAt(Time);
            // A clip that runs to the timeline's end still shows at the end itself, where a held director rests.
            if (track.Kind == TimelineTrackKind.Activation) target.SetActive(clip is not null || (Time >= duration && track.Clips.Any(c => c.End >= duration)));
            else if (clip?.Clip is not null) SamplerOf(clip, target).Sample(clip.ClipTime(Time));
        }
    }

    protected override void Awake() => Time = InitialTime;

    protected override void OnEnable()
    {
        // Switched back on by its own stop (its object is on one of its activation tracks), it does
        // not play again: that play would switch it off and stop it again, without end.
        if (PlayOnAwake && PlayableAsset is not null && State == PlayState.Stopped && !restoring) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (State != PlayState.Playing || TimeUpdateMode == DirectorUpdateMode.Manual) return;
        var frameTime = SceneObject.World.Loop.Time;
        Time += TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? frameTime.UnscaledDeltaTime : frameTime.FrameDeltaTime;
        var duration = Duration;
        if (Time < duration)
        {
            Evaluate();
            return;
        }
        switch (WrapMode)
        {
            case DirectorWrapMode.Loop:
                Time = duration > 0 ? Time % duration : 0;
                Evaluate();
                break;
            case DirectorWrapMode.Hold:
                Time = duration;
                Evaluate();
                break;
            default:
                Time = duration;
                Evaluate();
                Stop();
                break;
        }
    }

    // Each listener on its own: one that throws must not keep the stop from the others.
    private void RaiseStopped()
    {
        if (Stopped is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<PlayableDirector>)listener)(this);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, this);
            }
        }
    }

    private ClipSampler SamplerOf(TimelineClip clip, SceneObject target)
    {
        if (!samplers.TryGetValue(clip, out var bound) || bound.Target != target)
            samplers[clip] = bound = (target, new ClipSampler(clip.Clip!, target));
        return bound.Sampler;
    }

    private void RememberActivation()
    {
        activeBeforePlay.Clear();
        foreach (var track in PlayableAsset!.Tracks.Where(track => track.Kind == TimelineTrackKind.Activation))
        {
            if (GetGenericBinding(track.Name) is { } target && IsAlive(target)) activeBeforePlay.TryAdd(target, target.ActiveSelf);
        }
    }
}
