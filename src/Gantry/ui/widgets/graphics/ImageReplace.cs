using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Resource.Companions;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>Shows the sprite <see cref="spriteName"/> of the atlas <see cref="imagePath"/> on its image; a name the atlas lacks clears the sprite.</summary>
[StoredType("ImageReplace")]
public sealed class ImageReplace : AssetReplace
{
    [Stored("imagePath")]
    public string imagePath { get; set; } = "";

    [Stored("spriteName")]
    public string spriteName { get; set; } = "";

    public override void Load()
    {
        if (imagePath.Length == 0 || spriteName.Length == 0 || GetComponent<Image>() is not { } image) return;
        image.Sprite = SceneObject.GetOrAddComponent<SpriteLoadCompanion>().Load(imagePath, spriteName);
    }
}
