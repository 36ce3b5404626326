using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.UI;

namespace Gantry.Engine.Animation;

/// <summary>A clip's curves resolved once to slots of a root's <see cref="PoseChannels"/>, and its sprite keys to the images they switch.</summary>
internal sealed class ClipBinding
{
    private readonly (AnimationCurve Curve, int Slot)[] curves;
    private readonly int[] properties;
    private readonly (SpriteKey[] Keys, Image Image)[] sprites;

    public ClipBinding(AnimationClip clip, PoseChannels channels)
    {
        Clip = clip;
        var resolved = new List<(AnimationCurve, int)>();
        var touched = new HashSet<int>();
        foreach (var binding in clip.Curves)
        {
            var slot = channels.Resolve(binding, clip, out var property);
            if (slot < 0) continue;
            resolved.Add((binding.Curve, slot));
            touched.Add(property);
        }
        curves = [.. resolved];
        properties = [.. touched];
        sprites = [.. clip.SpriteCurves
            .Select(binding => (Keys: binding.Keys.ToArray(), Image: channels.FindTarget(binding.Path, clip)?.GetComponent<Image>()))
            .Where(pair => pair.Image is not null).Select(pair => (pair.Keys, pair.Image!))];
    }

    public AnimationClip Clip { get; }

    /// <summary>Puts the curves' values at <paramref name="time"/> into their slots.</summary>
    public void Evaluate(float time, float[] values)
    {
        foreach (var (curve, slot) in curves) values[slot] = curve.Evaluate(time);
    }

    /// <summary>Marks the properties this clip drives.</summary>
    public void Touch(bool[] touched)
    {
        foreach (var property in properties) touched[property] = true;
    }

    /// <summary>Shows, on each image, the sprite whose key is the last at or before <paramref name="time"/>.</summary>
    public void SampleSprites(float time)
    {
        foreach (var (keys, image) in sprites)
        {
            if (!EngineObject.IsAlive(image)) continue;
            var index = 0;
            while (index + 1 < keys.Length && keys[index + 1].Time <= time) index++;
            image.Sprite = keys[index].Sprite;
        }
    }
}
