using Gantry.Engine.Assets.Textures;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Records atlas loaders; a sprite is handed out only when asked for by name.</summary>
public sealed class LoadSpriteRecorder : LoaderRecorder<AtlasLoader, Sprite>
{
    public override Sprite? GetAsset(string path, AtlasLoader loader) => null;

    public override Sprite? GetAsset(string path, AtlasLoader loader, string sub) => loader.GetSprite(sub);
}
