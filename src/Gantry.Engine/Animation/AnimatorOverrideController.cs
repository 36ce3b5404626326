using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>
/// A controller that plays another controller's states with some of its clips swapped:
/// <c>this[clipName] = clip</c> replaces every use of the wrapped controller's clip of that name
/// (null puts the original back). Animators playing it pick a swap up the next time they sample.
/// </summary>
[StoredType("AnimatorOverrideController")]
public sealed class AnimatorOverrideController : RuntimeAnimatorController, IStoredCheck
{
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);
    private readonly List<string> unreadOverrides = [];

    public AnimatorOverrideController()
    {
    }

    /// <summary>Wraps <paramref name="controller"/>; a controller made this way is named "runtimeController".</summary>
    public AnimatorOverrideController(RuntimeAnimatorController controller)
    {
        RuntimeAnimatorController = controller;
        Name = "runtimeController";
    }

    [Stored("controller")]
    public RuntimeAnimatorController? RuntimeAnimatorController { get; set; }

    [Stored("overrides")]
    public List<ClipOverride> StoredOverrides
    {
        get => [.. overrides.Select(pair => new ClipOverride { Original = pair.Key, Clip = pair.Value })];
        set
        {
            overrides.Clear();
            unreadOverrides.Clear();
            foreach (var item in value)
            {
                if (item.Clip is null) unreadOverrides.Add(item.Original);
                else overrides[item.Original] = item.Clip;
            }
        }
    }

    public override IReadOnlyList<AnimatorLayer> Layers => RuntimeAnimatorController?.Layers ?? [];

    public override IReadOnlyList<AnimatorControllerParameter> Parameters => RuntimeAnimatorController?.Parameters ?? [];

    public int OverridesCount => overrides.Count;

    /// <summary>The clip played in place of the wrapped controller's clip named <paramref name="clipName"/>, or that clip itself.</summary>
    public AnimationClip? this[string clipName]
    {
        get => overrides.TryGetValue(clipName, out var clip) ? clip : OriginalClip(clipName);
        set
        {
            if (value is null) overrides.Remove(clipName);
            else overrides[clipName] = value;
        }
    }

    public override AnimationClip? ClipOf(AnimatorState state)
    {
        var original = RuntimeAnimatorController?.ClipOf(state);
        return original is not null && overrides.TryGetValue(original.Name, out var swapped) ? swapped : original;
    }

    private AnimationClip? OriginalClip(string clipName) =>
        RuntimeAnimatorController?.AnimationClips.FirstOrDefault(clip => clip.Name == clipName);

    void IStoredCheck.Check()
    {
        if (RuntimeAnimatorController is null) throw new FormatException("an override controller needs the \"controller\" it wraps");
        if (unreadOverrides.Count > 0) throw new FormatException($"the clip that overrides \"{unreadOverrides[0]}\" is missing");
        var names = RuntimeAnimatorController.AnimationClips.Select(clip => clip.Name).ToHashSet(StringComparer.Ordinal);
        if (overrides.Keys.FirstOrDefault(name => !names.Contains(name)) is { } unknown)
            throw new FormatException($"it overrides clip \"{unknown}\", which the controller does not play");
    }
}
