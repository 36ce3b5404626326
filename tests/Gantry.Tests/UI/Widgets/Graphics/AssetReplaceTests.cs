/*
 * Checks that ImageReplace and RawImageReplace put the asset named by their path on the image
 * beside them when their object is activated. The tests build the object inactive and set the
 * fields first, because the replacement happens on enabling.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class AssetReplaceTests : IDisposable
{
    private const string FramePath = "UI/GUIRes/NoAlpha/HeroFrameSequence/ultra/ultra1.png";

    private readonly WindowFixture fixture = new();
    private readonly Sprite before = Sprite.FromTexture(Texture.White, name: "before");

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// An empty path or an empty sprite name leaves the old sprite, but a name that the atlas does
    /// not have clears the sprite to null.
    /// </summary>
    [Theory]
    [InlineData("UI/GUIRes/icons.png", "star", "star")]
    [InlineData("UI/GUIRes/icons.png", "", "before")]
    [InlineData("", "star", "before")]
    [InlineData("UI/GUIRes/icons.png", "nothing", null)]
    public void An_image_replace_shows_the_named_sprite_of_its_atlas_when_enabled(string imagePath, string spriteName, string? shown)
    {
        var holder = new SceneObject("Icon", withRect: true);
        holder.SetActive(false);
        var image = holder.AddComponent<Image>();
        image.Sprite = before;
        var replace = holder.AddComponent<ImageReplace>();
        (replace.imagePath, replace.spriteName) = (imagePath, spriteName);

        holder.SetActive(true);
        Assert.Equal(shown, image.Sprite?.Name);

        // The old sprite is put back to show that the replacement runs on a second enabling too.
        image.Sprite = before;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(shown, image.Sprite?.Name);
    }

    /// <summary>
    /// The number is the first byte of the pixels shown: 1 in the loaded frame, 255 in the white
    /// texture that stays when nothing loads.
    /// </summary>
    [Theory]
    [InlineData(FramePath, 1)]
    [InlineData("UI/GUIRes/missing.png", 255)]
    [InlineData("", 255)]
    public void A_raw_image_replace_shows_its_texture_and_keeps_the_old_one_when_nothing_loads(string texturePath, int red)
    {
        var holder = new SceneObject("Picture", withRect: true);
        holder.SetActive(false);
        var image = holder.AddComponent<RawImage>();
        image.Texture = Texture.White;
        holder.AddComponent<RawImageReplace>().texturePath = texturePath;

        holder.SetActive(true);

        Assert.Equal(red, image.Texture!.Pixels[0]);
    }
}
