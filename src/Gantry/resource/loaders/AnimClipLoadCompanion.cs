/*
 * Holds synchronously loaded clips until unload or destruction.
 */
using Gantry.Engine.Assets;

namespace Gantry.Resource.Loaders;

/// <summary>Loads animation clips for its object.</summary>
public sealed class AnimClipLoadCompanion() : RecorderLoadCompanion<AnimClipLoader, AnimationClip>(new LoadAnimClipRecorder())
{
    /// <summary>
    /// A repeated path gives back its earlier loader before loading again.
    /// </summary>
    public AnimationClip? Load(string? path) => Recorder.LoadFile(this, path);
}
