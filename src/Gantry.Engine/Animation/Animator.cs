using System.Text;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>
/// Plays a controller's layers of states on the objects below it: each layer plays one state's
/// clip (looping clips loop, others hold their end), cross-fades blend the two poses, later layers
/// count over earlier ones by their weight, transitions follow the parameters, and the states'
/// behaviours and the clips' events are called. Without a controller it plays its own
/// <see cref="States"/> as one layer. It does not run, and ignores plays, on an inactive object;
/// when disabled it forgets where it was and starts over, unless <see cref="KeepStateOnDisable"/>.
/// </summary>
[StoredType("Animator")]
public sealed partial class Animator : Behaviour, IAnimated
{
    private RuntimeAnimatorController? controller;
    private AnimatorController? ownStates;
    private List<AnimatorState>? ownStatesSource;
    private PoseChannels? channels;
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = [];
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = [];
    private AnimatorLayerPlayback[]? layers;
    private RuntimeAnimatorController? boundTo;
    private float[] pose = [];
    private bool[] touched = [];

    /// <summary>The states of the one layer played when there is no controller.</summary>
    [Stored("states")]
    public List<AnimatorState> States { get; set; } = [];

    [Stored("controller")]
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            parameters = null;
            if (layers is not null) Rebind();
        }
    }

    [Stored("speed")]
    public float Speed { get; set; } = 1f;

    [Stored("keepStateOnDisable")]
    public bool KeepStateOnDisable { get; set; }

    [Stored("applyRootMotion")]
    public bool ApplyRootMotion { get; set; }

    [Stored("cullingMode")]
    public AnimatorCullingMode CullingMode { get; set; }

    public Avatar? Avatar { get; set; }

    /// <summary>True once the animator has started on an active object (and until it is disabled without keeping its state).</summary>
    public bool IsInitialized => layers is not null;

    /// <summary>The controller played: the one set, or the stored states as one layer.</summary>
    private RuntimeAnimatorController Playing
    {
        get
        {
            if (controller is not null) return controller;
            if (ownStates is null || ownStatesSource != States)
            {
                ownStatesSource = States;
                ownStates = new AnimatorController { StoredLayers = [new AnimatorLayer { States = States }] };
            }
            return ownStates;
        }
    }

    public int LayerCount => Playing.Layers.Count;

    /// <summary>The hash of layer 0's state, 0 when none plays.</summary>
    public int CurrentStateHash => layers?[0].Current?.State.Hash ?? 0;

    /// <summary>Passes through layer 0's clip (above 1 once a looping clip has looped).</summary>
    public float CurrentNormalizedTime => layers?[0].Current?.NormalizedTime ?? 0f;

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

    /// <summary>True when the layer has a state whose name or "Layer.State" path hashes to <paramref name="stateHash"/>.</summary>
    public bool HasState(int layer, int stateHash) => layer >= 0 && layer < LayerCount && Playing.Layers[layer].Find(stateHash) is not null;

    public bool IsInState(string name) => layers?[0].Current?.State.Name == name;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        layers is not null && layerIndex >= 0 && layerIndex < layers.Length && layers[layerIndex] is { Current: { } current } layer
            ? layer.InfoOf(current)
            : default;

    public string GetLayerName(int layerIndex) => Playing.Layers[layerIndex].Name;

    public int GetLayerIndex(string layerName)
    {
        var all = Playing.Layers;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Name == layerName) return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => layers is not null && layerIndex >= 0 && layerIndex < layers.Length ? layers[layerIndex].Weight : 0f;

    /// <summary>Sets how much a layer after the first counts over the ones before it (the first always counts fully).</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layers is not null && layerIndex > 0 && layerIndex < layers.Length && float.IsFinite(weight)) layers[layerIndex].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The behaviours of type <typeparamref name="T"/> on this animator's states.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        foreach (var state in Playing.Layers.SelectMany(layer => layer.States)) BehavioursOf(state);
        return [.. behaviours.Values.SelectMany(found => found).OfType<T>()];
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour => GetBehaviours<T>().FirstOrDefault();

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches to the state (by name hash or "Layer.State" hash; layer -1 is the first layer that
    /// has it) at <paramref name="normalizedTime"/>: its start when not given, or where it is when it
    /// is the current state. Ignored on an inactive object; an unknown state is a warning.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Target(stateHash, layer) is not var (playback, state)) return;
        if (playback.Current?.State == state && playback.Previous is null)
        {
            if (float.IsFinite(normalizedTime)) playback.Current.SetNormalizedTime(normalizedTime);
        }
        else
        {
            Enter(playback, state, float.IsFinite(normalizedTime) ? normalizedTime : 0f, fade: 0f);
        }
        WritePose();
    }

    /// <summary>Cross-fades over <paramref name="normalizedDuration"/> of the current state's length, as <see cref="CrossFadeInFixedTime(string, float, int, float)"/>.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Target(StringToHash(stateName), layer) is not var (playback, state)) return;
        var seconds = normalizedDuration * (playback.Current?.Length ?? 0f);
        var offset = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        CrossFadeInto(playback, state, seconds, offset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedDuration, layer, fixedTimeOffset);

    /// <summary>
    /// Starts the state <paramref name="fixedTimeOffset"/> seconds in and blends from the layer's
    /// pose to it over <paramref name="fixedDuration"/> seconds (0 or less switches at once).
    /// </summary>
    public void CrossFadeInFixedTime(int stateHash, float fixedDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (Target(stateHash, layer) is not var (playback, state)) return;
        var length = Playing.ClipOf(state)?.Length ?? 0f;
        CrossFadeInto(playback, state, fixedDuration, length > 0f && float.IsFinite(fixedTimeOffset) ? fixedTimeOffset / length : 0f);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and writes the pose; 0 writes the pose as it is.</summary>
    public void Update(float deltaTime)
    {
        Rebound();
        if (layers is null) return;
        var delta = float.IsFinite(deltaTime * Speed) ? deltaTime * Speed : 0f;
        foreach (var layer in layers) Advance(layer, delta);
        if (layers is null) return;
        WritePose();
        FireEvents();
        UpdateBehaviours();
    }

    /// <summary>Binds again to the objects as they are now and starts every layer over at its first state.</summary>
    public void Rebind()
    {
        Forget();
        if (IsActiveAndEnabled) Begin();
    }

    void IAnimated.Advance(float deltaTime) => Update(deltaTime);

    protected override void OnEnable()
    {
        AnimationSystem.Of(this).Join(this);
        if (layers is null) Begin();
        else Rebound();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Of(this).Leave(this);
        if (!KeepStateOnDisable) Forget();
    }

    /// <summary>Starts over when the states played were replaced since the layers were bound.</summary>
    private void Rebound()
    {
        if (layers is not null && boundTo != Playing && IsActiveAndEnabled) Begin();
    }

    private void Begin()
    {
        bindings.Clear();
        channels = new PoseChannels(SceneObject);
        boundTo = Playing;
        var all = Playing.Layers;
        layers = new AnimatorLayerPlayback[all.Count];
        for (var i = 0; i < all.Count; i++) layers[i] = new AnimatorLayerPlayback(all[i], i);
        foreach (var layer in layers)
        {
            if (layer.Layer.StartState is { } start && Playing.ClipOf(start) is not null) Enter(layer, start, 0f, fade: 0f);
        }
        WritePose();
    }

    private void Forget()
    {
        layers = null;
        channels = null;
        bindings.Clear();
    }

    private (AnimatorLayerPlayback, AnimatorState)? Target(int stateHash, int layer)
    {
        Rebound();
        if (!IsActiveAndEnabled || layers is null) return null;
        for (var i = layer < 0 ? 0 : layer; i < layers.Length && (layer < 0 || i == layer); i++)
        {
            if (layers[i].Layer.Find(stateHash) is { } state && Playing.ClipOf(state) is not null) return (layers[i], state);
        }
        EngineLog.Warning($"Animator on {SceneObject.Name} has no state with hash {stateHash}" + (layer >= 0 ? $" in layer {layer}" : ""), this);
        return null;
    }

    private void CrossFadeInto(AnimatorLayerPlayback layer, AnimatorState state, float seconds, float normalizedTime)
    {
        Enter(layer, state, normalizedTime, float.IsFinite(seconds) ? seconds : 0f);
        WritePose();
    }

    /// <summary>Makes <paramref name="state"/> the layer's current state; with a fade the one it leaves keeps playing under it until the fade ends.</summary>
    private void Enter(AnimatorLayerPlayback layer, AnimatorState state, float normalizedTime, float fade)
    {
        if (layer.Previous is { } fading) Exit(layer, fading);
        var left = layer.Current;
        layer.Previous = fade > 0f ? left : null;
        if (left is not null && fade <= 0f) Exit(layer, left);
        layer.FadeDuration = fade;
        layer.FadeElapsed = 0f;
        var entered = new StatePlayback(state, Playing.ClipOf(state), BehavioursOf(state));
        entered.SetNormalizedTime(normalizedTime);
        layer.Current = entered;
        foreach (var behaviour in entered.Behaviours)
        {
            if (layer.Current != entered) break;
            behaviour.OnStateEnter(this, layer.InfoOf(entered), layer.Index);
        }
    }

    private void Exit(AnimatorLayerPlayback layer, StatePlayback left)
    {
        // Events of a state being walked when it is left are stale.
        left.Playhead.Retire();
        foreach (var behaviour in left.Behaviours) behaviour.OnStateExit(this, layer.InfoOf(left), layer.Index);
    }

    private void Advance(AnimatorLayerPlayback layer, float delta)
    {
        if (layer.Current is not { } current) return;
        current.Clip = Playing.ClipOf(current.State);
        current.Move(delta * current.State.Speed);
        if (layer.Previous is { } previous)
        {
            previous.Clip = Playing.ClipOf(previous.State);
            previous.Move(delta * previous.State.Speed);
            layer.FadeElapsed += Math.Abs(delta);
            if (layer.FadeElapsed >= layer.FadeDuration)
            {
                layer.Previous = null;
                Exit(layer, previous);
            }
        }
        else if (layer.Current == current && NextTransition(current) is { } transition && layer.Layer.Find(transition.To) is { } next)
        {
            ConsumeTriggers(transition);
            Enter(layer, next, 0f, transition.Duration);
        }
    }

    private void WritePose()
    {
        if (layers is null || channels is null) return;
        foreach (var layer in layers)
        {
            BindingOf(layer.Current);
            BindingOf(layer.Previous);
        }
        var width = channels.Width;
        if (pose.Length != width) pose = new float[width];
        if (touched.Length != channels.PropertyCount) touched = new bool[channels.PropertyCount];
        channels.CopyDefaults(pose);
        Array.Clear(touched);
        foreach (var layer in layers)
        {
            if (layer.Current is null || (layer.Index > 0 && layer.Weight <= 0f)) continue;
            EvaluateLayer(layer, width);
            channels.Blend(pose, layer.Values, layer.Touched, layer.Weight);
            for (var i = 0; i < touched.Length; i++) touched[i] |= layer.Touched[i];
        }
        channels.Write(pose, touched);
        foreach (var layer in layers)
        {
            if (layer.Current is { } current) BindingOf(current)?.SampleSprites(current.Time);
        }
    }

    /// <summary>The layer's pose in its <see cref="AnimatorLayerPlayback.Values"/>: the current state's, blended over the one it fades from.</summary>
    private void EvaluateLayer(AnimatorLayerPlayback layer, int width)
    {
        if (layer.Values.Length != width) (layer.Values, layer.PreviousValues) = (new float[width], new float[width]);
        if (layer.Touched.Length != touched.Length) layer.Touched = new bool[touched.Length];
        Array.Clear(layer.Touched);
        channels!.CopyDefaults(layer.Values);
        var current = layer.Current!;
        if (BindingOf(current) is { } binding)
        {
            binding.Evaluate(current.Time, layer.Values);
            binding.Touch(layer.Touched);
        }
        if (layer.Previous is not { } previous || BindingOf(previous) is not { } from) return;
        channels.CopyDefaults(layer.PreviousValues);
        from.Evaluate(previous.Time, layer.PreviousValues);
        from.Touch(layer.Touched);
        channels.Blend(layer.PreviousValues, layer.Values, layer.Touched, layer.FadeAmount);
        (layer.Values, layer.PreviousValues) = (layer.PreviousValues, layer.Values);
    }

    private ClipBinding? BindingOf(StatePlayback? playback)
    {
        if (playback?.Clip is not { } clip || channels is null) return null;
        if (!bindings.TryGetValue(clip, out var binding)) bindings[clip] = binding = new ClipBinding(clip, channels);
        return binding;
    }

    private void FireEvents()
    {
        var system = AnimationSystem.Of(this);
        for (var i = 0; layers is not null && i < layers.Length; i++)
        {
            if (layers[i].Current is { Clip: { } clip } current && (i == 0 || layers[i].Weight > 0f)) ClipEvents.Fire(clip, current.Playhead, this, system);
        }
    }

    private void UpdateBehaviours()
    {
        for (var i = 0; layers is not null && i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer.Current is not { } current) continue;
            foreach (var behaviour in current.Behaviours)
            {
                if (layer.Current != current || !IsAlive(this)) break;
                behaviour.OnStateUpdate(this, layer.InfoOf(current), layer.Index);
            }
        }
    }

    private StateMachineBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (behaviours.TryGetValue(state, out var found)) return found;
        found = [.. state.Behaviours.Select(name => CreateBehaviour(name, state)).OfType<StateMachineBehaviour>()];
        behaviours[state] = found;
        return found;
    }

    private StateMachineBehaviour? CreateBehaviour(string name, AnimatorState state)
    {
        if (Serialization.Types.TypeRegistry.Find(name) is { } type && typeof(StateMachineBehaviour).IsAssignableFrom(type.ClrType)) return (StateMachineBehaviour)type.Create();
        EngineLog.Warning($"Animator on {SceneObject.Name}: state {state.Name} names behaviour \"{name}\", which is not a state machine behaviour type", this);
        return null;
    }
}
