using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>An animation clip: length, frame rate, looping and its curves. Playback comes with the animation module.</summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(float length, float frameRate, bool isLooping, IReadOnlyList<AnimationCurveBinding> curves, string name = "")
    {
        Length = length;
        FrameRate = frameRate;
        IsLooping = isLooping;
        Curves = curves;
        Name = name;
    }

    public float Length { get; }

    public float FrameRate { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimationCurveBinding> Curves { get; }
}
