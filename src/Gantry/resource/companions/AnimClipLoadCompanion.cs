using Gantry.Engine.Assets;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Loads animation clips for its object.</summary>
public sealed class AnimClipLoadCompanion() : RecorderLoadCompanion<AnimClipLoader, AnimationClip>(new LoadAnimClipRecorder())
{
    public AnimationClip? Load(string? path) => Recorder.LoadFile(this, path);
}
