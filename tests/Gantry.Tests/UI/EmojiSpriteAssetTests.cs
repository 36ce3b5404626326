/*
 * Follows emoji sprite assets from package files through the text settings' lookup by name to the
 * loader's reference count. The test takes a reference of its own on the loader, so one count is
 * the test's and any other belongs to the lookup. TextMeshProHelper.InitTMP has to come before the
 * lookups.
 */
using Gantry.Engine.UI.TextMesh;
using Gantry.Resource.Loaders;
using Gantry.Tests.Resource.Loaders;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI;

public sealed class EmojiSpriteAssetTests
{
    [Fact]
    public void Texts_get_emoji_sprite_assets_by_name_from_the_package_once_each_until_the_fonts_are_reset()
    {
        Gantry.Runtime.FrameworkTypes.Register();
        using var game = new LoaderFixture(sources =>
        {
            sources.Write("assets/ui/emoji/sheet.png", TestPng.Solid(8, 4));
            sources.Write("assets/ui/emoji/faces.spriteatlas", """{ "texture": "sheet.png", "sprites": [ { "name": "smile", "rect": [0, 0, 4, 4] }, { "name": "frown", "rect": [4, 0, 4, 4] } ] }""");
            sources.Write("assets/ui/emoji/faces.asset", """{ "type": "TextMeshSpriteAsset", "fields": { "atlas": { "asset": "ui/emoji/faces.spriteatlas" } } }""");
            // A valid asset of another type, for the lookup that must answer null although the
            // file exists.
            sources.Write("assets/ui/emoji/notsprites.asset", """{ "type": "UIColorDataObject", "fields": { "datas": [] } }""");
        });
        TextMeshProHelper.InitTMP();
        var settings = TextMeshSettings.Current;

        var faces = settings.GetSpriteAsset("faces");

        // "frown" starts at x 4 and "smile" at 0, so the 4 shows that the right sprite was found.
        Assert.Equal(4, faces!.Find("frown", null)!.Rect.X);
        Assert.Same(faces, settings.GetSpriteAsset("faces"));
        Assert.Null(settings.GetSpriteAsset("notsprites"));
        Assert.Null(settings.GetSpriteAsset("missing"));

        var loader = LoaderFactory.LoadFile("UI/Emoji/faces.asset", LoaderMode.Sync)!;
        // Two lookups of "faces" came before, yet the count is the test's one plus a single one
        // for both. Reset gives that one back, and the next lookup takes it again.
        Assert.Equal(2, loader.RefCount);
        TMPUtility.Instance!.Reset();
        Assert.Equal(1, loader.RefCount);
        Assert.NotNull(settings.GetSpriteAsset("faces"));
        Assert.Equal(2, loader.RefCount);
        LoaderFactory.ReleaseLoader(loader);
    }
}
