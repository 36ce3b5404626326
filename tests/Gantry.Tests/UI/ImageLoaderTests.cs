/*
 * Checks the loader bookkeeping behind UIUtils calls that put sprites and textures on images.
 * Loading is synchronous, so each call returns with its loader finished and the image set, and no
 * frame is needed. The tests then read the loader's RefCount, which must stay at one for an image
 * however often it is set, and fall to zero on release.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI;

namespace Gantry.Tests.UI;

/// <summary>One recorded loader per image: the new one is taken before the old one goes.</summary>
public sealed class ImageLoaderTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    /// <summary>
    /// Initialized after the fixture, so that the image is created in a running host.
    /// </summary>
    private readonly Image image = new SceneObject("Icon", withRect: true).AddComponent<Image>();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Setting_the_same_atlas_twice_keeps_one_reference_for_the_image_and_releasing_gives_it_back()
    {
        var first = UIUtils.SetImageSprite(image, "red", "red", isAsync: false, fullPath: false)!;
        var second = UIUtils.SetImageSprite(image, "red", "red", isAsync: false, fullPath: false)!;

        Assert.Same(first, second);
        Assert.Equal("red", image.Sprite!.Name);
        // The second call takes a reference and gives the first one back: 1, then 2, then 1 again.
        Assert.Equal(1, first.RefCount);

        UIUtils.ReleaseImageSpriteLoader(image);
        // The second release finds no recorded loader and must not lower the count again.
        UIUtils.ReleaseImageSpriteLoader(image);
        Assert.Equal(0, first.RefCount);
    }

    [Fact]
    public void A_full_path_is_loaded_as_given_and_a_missing_sprite_name_clears_the_image()
    {
        var loader = UIUtils.SetImageSprite(image, "UI/GUIRes/blue.png", "nosuch", isAsync: false, fullPath: true)!;

        Assert.True(loader.IsSuccess);
        // The path keeps its folders and extension but is put in lower case.
        Assert.Equal("ui/guires/blue.png", loader.Url);
        // The file itself loads, so the loader reports success; only the sprite name is unknown,
        // and the image is left empty.
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void A_raw_image_shows_its_texture_with_one_recorded_loader()
    {
        var raw = new SceneObject("Raw", withRect: true).AddComponent<RawImage>();

        var loader = UIUtils.SetRawImageTexture(raw, "blue", isAsync: false)!;
        UIUtils.SetRawImageTexture(raw, "blue", isAsync: false);

        Assert.Same(loader.Asset, raw.Texture);
        // Two calls for the same texture leave one reference, so a single release brings the count
        // to zero.
        Assert.Equal(1, loader.RefCount);
        UIUtils.ReleaseRawImageSpriteLoader(raw);
        Assert.Equal(0, loader.RefCount);
    }
}
