using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation;

/// <summary>
/// A clip bound to one animated object: every curve resolved once to the value it writes below
/// that object. Curves on paths that do not exist, or on properties the object there lacks, are
/// skipped (with one warning each when the clip is bound).
/// </summary>
public sealed class ClipSampler
{
    private readonly PoseChannels channels;
    private readonly ClipBinding binding;
    private readonly float[] values;
    private readonly bool[] touched;

    public ClipSampler(AnimationClip clip, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(root);
        channels = new PoseChannels(root);
        binding = new ClipBinding(clip, channels);
        values = channels.NewValues();
        touched = new bool[channels.PropertyCount];
        channels.CopyDefaults(values);
        binding.Touch(touched);
    }

    public AnimationClip Clip => binding.Clip;

    /// <summary>Writes every curve's value at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(float time)
    {
        binding.Evaluate(time, values);
        channels.Write(values, touched);
        binding.SampleSprites(time);
    }
}
