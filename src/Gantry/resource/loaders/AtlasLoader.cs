using Gantry.Engine.Assets.Textures;

namespace Gantry.Resource.Loaders;

/// <summary>The sprites of an atlas (or of a texture's sprite), by name.</summary>
public sealed class AtlasLoader : SubAssetMapLoader<Sprite>
{
    public Sprite? GetSprite(string spriteName) => Find(spriteName);
}
