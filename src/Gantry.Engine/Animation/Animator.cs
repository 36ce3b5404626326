using System.Text;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>
/// A state player with one layer: it plays one state's clip at a time (looping clips loop, others
/// hold their end), switches at once on <see cref="Play(string, int, float)"/> or a cross-fade (this
/// stand-in does not blend), and can be stepped by hand with <see cref="Update(float)"/>. It does
/// not run on inactive objects; when disabled it forgets where it was and starts over from its
/// first state, unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
[StoredType("Animator")]
public sealed class Animator : Behaviour, IAnimated
{
    private readonly Playhead playhead = new();
    private AnimatorState? current;
    private ClipSampler? sampler;

    [Stored("states")]
    public List<AnimatorState> States { get; set; } = [];

    [Stored("speed")]
    public float Speed { get; set; } = 1f;

    [Stored("keepStateOnDisable")]
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The hash of the playing state's name, 0 when none plays.</summary>
    public int CurrentStateHash => current?.Hash ?? 0;

    /// <summary>Passes through the current state's clip (above 1 once a looping clip has looped).</summary>
    public float CurrentNormalizedTime { get; private set; }

    /// <summary>A stable hash of a state name (32-bit FNV-1a of its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name ?? ""))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>True when layer 0 has a state with that name hash.</summary>
    public bool HasState(int layer, int stateHash) => layer == 0 && Find(stateHash) is not null;

    public bool IsInState(string name) => current?.Name == name;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches to the state at <paramref name="normalizedTime"/> (its start when not given, or where
    /// it is when it is the current state). Ignored on an inactive object or an unknown state.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!IsActiveAndEnabled || layer > 0) return;
        var state = Find(stateHash);
        if (state?.Clip is null)
        {
            EngineLog.Warning($"Animator on {SceneObject.Name} has no state with hash {stateHash}", this);
            return;
        }
        if (state != current)
        {
            current = state;
            sampler = new ClipSampler(state.Clip, SceneObject);
            SetNormalizedTime(float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        }
        else if (float.IsFinite(normalizedTime))
        {
            SetNormalizedTime(normalizedTime);
        }
    }

    /// <summary>Switches at once, as <see cref="Play(string, int, float)"/> does; the fade length is not blended.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and writes the pose; 0 writes the pose as it is.</summary>
    public void Update(float deltaTime)
    {
        if (current?.Clip is not { } clip || sampler is null) return;
        var length = clip.Length;
        var mode = clip.IsLooping ? ClipWrapMode.Loop : ClipWrapMode.ClampForever;
        var before = CurrentNormalizedTime;
        playhead.Move(deltaTime * Speed * current.Speed, length, mode);
        var time = playhead.SampleTime(length, mode);
        sampler.Sample(time);
        CurrentNormalizedTime = length <= 0f ? 1f : clip.IsLooping ? before + deltaTime * Speed * current.Speed / length : time / length;
        ClipEvents.Fire(clip, playhead, this, AnimationSystem.Of(this));
    }

    void IAnimated.Advance(float deltaTime) => Update(deltaTime);

    protected override void OnEnable()
    {
        AnimationSystem.Of(this).Join(this);
        if (current is null && States.FirstOrDefault(s => s.Clip is not null) is { } first) Play(first.Hash);
    }

    protected override void OnDisable()
    {
        AnimationSystem.Of(this).Leave(this);
        if (KeepStateOnDisable) return;
        current = null;
        sampler = null;
        CurrentNormalizedTime = 0f;
    }

    private AnimatorState? Find(int hash) => States.Find(state => state.Hash == hash);

    private void SetNormalizedTime(float normalizedTime)
    {
        var length = current!.Clip!.Length;
        CurrentNormalizedTime = normalizedTime;
        playhead.Position = current.Clip.IsLooping && length > 0f ? normalizedTime % 1f * length : Math.Clamp(normalizedTime, 0f, 1f) * length;
        playhead.AtStart = true;
        sampler!.Sample(playhead.Position);
    }
}
