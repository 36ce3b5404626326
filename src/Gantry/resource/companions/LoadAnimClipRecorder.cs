using Gantry.Engine.Assets.Clips;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Records clip loaders and hands out the clip named after the path's file name without its extension.</summary>
public sealed class LoadAnimClipRecorder : LoaderRecorder<AnimClipLoader, AnimationClip>
{
    public override AnimationClip? GetAsset(string path, AnimClipLoader loader) => loader.GetAnimClip(Path.GetFileNameWithoutExtension(path));
}
