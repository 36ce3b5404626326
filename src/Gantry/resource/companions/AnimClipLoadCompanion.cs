/*
 * Keeps one clip loader per path in a recorder and gives them all back on destruction.
 */
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Loads animation clips for its object.</summary>
[StoredType("AnimClipLoadCompanion")]
public sealed class AnimClipLoadCompanion() : RecorderLoadCompanion<AnimClipLoader, AnimationClip>(new LoadAnimClipRecorder())
{
    /// <summary>
    /// Path "a/run.anim" yields the clip named "run"; null or empty yields null.
    /// </summary>
    public AnimationClip? Load(string? path) => Recorder.LoadFile(this, path);
}
