using Gantry.Engine.Assets;
using Gantry.Engine.Core;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>Named sprites of one atlas that texts show inline with "&lt;sprite …&gt;" tags, by name or by number.</summary>
public sealed class TextMeshSpriteAsset : EngineObject
{
    public TextMeshSpriteAsset(SpriteAtlas atlas, string name = "")
    {
        Atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
        Name = name;
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>The sprite of that name, else the sprite of that number (from 0), else null.</summary>
    public Sprite? Find(string? spriteName, int? number) =>
        spriteName is not null ? Atlas.GetSprite(spriteName)
        : number is >= 0 and var index && index < Atlas.Sprites.Count ? Atlas.Sprites[index] : null;
}
