using Gantry.Engine.Assets.Clips;

namespace Gantry.Resource.Loaders;

/// <summary>The animation clips of a clip asset, by name.</summary>
public sealed class AnimClipLoader : SubAssetMapLoader<AnimationClip>
{
    public AnimationClip? GetAnimClip(string animName) => Find(animName);
}
