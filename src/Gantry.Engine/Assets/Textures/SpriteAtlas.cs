using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Textures;

/// <summary>One sheet texture and the named sprites cut from it, in stored order.</summary>
public sealed class SpriteAtlas : EngineObject
{
    public SpriteAtlas(Texture texture, IReadOnlyList<Sprite> sprites, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Name = name;
    }

    public Texture Texture { get; }

    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>The last sprite of that name (a later duplicate replaces an earlier one), or null.</summary>
    public Sprite? GetSprite(string spriteName) => Sprites.LastOrDefault(sprite => sprite.Name == spriteName);
}
