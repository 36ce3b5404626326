using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Resource.Companions;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>Shows the texture at <see cref="texturePath"/> on its raw image; a texture that does not load leaves the image as it was.</summary>
[StoredType("RawImageReplace")]
public sealed class RawImageReplace : AssetReplace
{
    [Stored("texturePath")]
    public string texturePath { get; set; } = "";

    public override void Load()
    {
        if (texturePath.Length == 0) return;
        if (SceneObject.GetOrAddComponent<SingleLoadCompanion<Texture>>().Load(texturePath) is { } texture && GetComponent<RawImage>() is { } image)
            image.Texture = texture;
    }
}
