using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>Named sprites of one atlas that texts show inline with "&lt;sprite …&gt;" tags, by name or by number; stored as a data asset naming the atlas.</summary>
[StoredType("TextMeshSpriteAsset")]
public sealed class TextMeshSpriteAsset : DataAsset
{
    public TextMeshSpriteAsset()
    {
    }

    public TextMeshSpriteAsset(SpriteAtlas atlas, string name = "")
    {
        Atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
        Name = name;
    }

    [Stored("atlas")]
    public SpriteAtlas? Atlas { get; set; }

    /// <summary>The sprite of that name, else the sprite of that number (from 0), else null.</summary>
    public Sprite? Find(string? spriteName, int? number) =>
        Atlas is null ? null
        : spriteName is not null ? Atlas.GetSprite(spriteName)
        : number is >= 0 and var index && index < Atlas.Sprites.Count ? Atlas.Sprites[index] : null;
}
