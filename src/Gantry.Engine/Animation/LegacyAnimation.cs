using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>
/// Plays clips by name on its object: each clip has a state (time, speed, wrap mode, playing).
/// Playing a state runs it from where it is (a stopped or finished state is at its start); a clip
/// that stops at its end leaves its last values in place. Clips are advanced in the animation
/// phase while the component is enabled on an active object, and call their events by method name
/// on the object's components.
/// </summary>
[StoredType("LegacyAnimation")]
public sealed class LegacyAnimation : Behaviour, IAnimated
{
    private readonly List<AnimationState> states = [];

    /// <summary>The clips stored with the component, each added under its own name when it wakes.</summary>
    [Stored("clips")]
    public List<AnimationClip> StoredClips { get; set; } = [];

    /// <summary>The clip <see cref="Play()"/> plays, and plays on enable when <see cref="PlayAutomatically"/>.</summary>
    [Stored("clip")]
    public AnimationClip? Clip { get; set; }

    [Stored("playAutomatically")]
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The wrap mode of states added from now on (<see cref="ClipWrapMode.Default"/>: each clip's own).</summary>
    [Stored("wrapMode")]
    public ClipWrapMode WrapMode { get; set; }

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>True while any state plays.</summary>
    public bool IsPlayingAny => states.Any(state => state.Enabled);

    public AnimationState? this[string name]
    {
        get
        {
            foreach (var state in states)
            {
                if (state.Name == name) return state;
            }
            return null;
        }
    }

    public int GetClipCount() => states.Count;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        RemoveClip(name);
        states.Add(new AnimationState(name, clip, new ClipSampler(clip, SceneObject)) { WrapMode = WrapMode });
    }

    public void RemoveClip(string name) => states.RemoveAll(state => state.Name == name);

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named state and stops every other; false when there is no such state.</summary>
    public bool Play(string name)
    {
        var played = this[name];
        if (played is null) return false;
        foreach (var state in states)
        {
            if (state != played && state.Enabled) Stop(state);
        }
        played.Enabled = true;
        return true;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled == true;

    /// <summary>Stops every state and puts each back at its start.</summary>
    public void Stop()
    {
        foreach (var state in states) Stop(state);
    }

    public void Stop(string name)
    {
        if (this[name] is { } state) Stop(state);
    }

    /// <summary>Puts the named state back at its start without stopping it.</summary>
    public void Rewind(string name)
    {
        if (this[name] is { } state) state.Time = 0f;
    }

    /// <summary>Writes the values of every playing state at its time now.</summary>
    public void Sample()
    {
        foreach (var state in states)
        {
            if (state.Enabled) state.Sampler.Sample(state.Time);
        }
    }

    /// <summary>Writes the values of <paramref name="clip"/> at <paramref name="time"/> on this object, without playing anything.</summary>
    public void SampleAt(AnimationClip clip, float time) => new ClipSampler(clip, SceneObject).Sample(time);

    void IAnimated.Advance(float deltaTime)
    {
        var system = AnimationSystem.Of(this);
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (!state.Enabled) continue;
            var mode = state.EffectiveWrapMode;
            var ended = state.Playhead.Move(deltaTime * state.Speed, state.Length, mode);
            state.Sampler.Sample(state.Time);
            ClipEvents.Fire(state.Clip, state.Playhead, this, system);
            // An event may have restarted the state (it is then back at its start): leave it playing.
            if (ended && state.Enabled && !state.Playhead.AtStart && IsAlive(this)) Stop(state);
        }
    }

    protected override void Awake()
    {
        foreach (var clip in StoredClips.Where(clip => clip is not null)) AddClip(clip, clip.Name);
        if (Clip is not null && this[Clip.Name] is null) AddClip(Clip, Clip.Name);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(this).Join(this);
        if (PlayAutomatically) Play();
    }

    protected override void OnDisable() => AnimationSystem.Of(this).Leave(this);

    private static void Stop(AnimationState state)
    {
        state.Enabled = false;
        state.Time = 0f;
    }
}
