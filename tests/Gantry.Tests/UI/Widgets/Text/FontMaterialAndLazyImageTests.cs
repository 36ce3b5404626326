/*
 * Covers two small text widgets: TMPMaterialMonitor, which carries a font's changed material over
 * to its text, and LazyImage, which loads an atlas sprite when enabled and holds a loader
 * reference until destroyed. The Text helper builds texts with or without the monitor, and
 * AtlasReferences measures the loader count around the image's life.
 */
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.TextMesh;
using Gantry.Resource.Loaders;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Text;

public sealed class FontMaterialAndLazyImageTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_monitored_text_draws_with_its_fonts_new_material_and_an_unmonitored_one_keeps_the_old()
    {
        var font = TextMeshFontAsset.Load(Engine.Fonts.FontFace.Default.Path);
        font.Material = new Material(Material.DefaultUI);
        // Both texts take up the font under its first material, so after the swap they differ in
        // the monitor alone.
        var (monitored, plain) = (Text(font, monitor: true), Text(font, monitor: false));
        fixture.Host.Step();
        Assert.Same(font.Material, monitored.RenderMaterial);

        var swapped = font.Material = new Material(Material.DefaultUI);
        fixture.Host.Step();

        Assert.Same(swapped, monitored.RenderMaterial);
        Assert.NotSame(swapped, plain.RenderMaterial);
    }

    [Theory]
    [InlineData("star", "star")]
    [InlineData("", null)]
    public void A_lazy_image_shows_its_atlas_sprite_and_gives_its_loader_back_when_destroyed(string spriteName, string? shown)
    {
        var holder = new SceneObject("Lazy", withRect: true);
        // Kept inactive until the path and sprite name are set, because the image loads its sprite
        // on being enabled.
        holder.SetActive(false);
        var image = holder.AddComponent<Image>();
        var lazy = holder.AddComponent<LazyImage>();
        (lazy.atlasPath, lazy.spriteName) = ("UI/GUIRes/icons.png", spriteName);
        var before = AtlasReferences();

        holder.SetActive(true);
        Assert.Equal(shown, image.Sprite?.Name);
        // An empty sprite name shows nothing and must not take a reference either.
        Assert.Equal(before + (shown is null ? 0 : 1), AtlasReferences());

        // Destroys at once, so the reference has to be back without another frame.
        Engine.Core.EngineObject.DestroyNow(holder);
        Assert.Equal(before, AtlasReferences());
    }

    private static TextMeshText Text(TextMeshFontAsset font, bool monitor)
    {
        var text = new SceneObject("Text", withRect: true).AddComponent<TextMeshText>();
        text.Font = font;
        if (monitor) text.SceneObject.AddComponent<TMPMaterialMonitor>();
        return text;
    }

    // References on the test atlas, not counting the probe's own.
    private static int AtlasReferences()
    {
        var loader = LoaderFactory.LoadAtlas("UI/GUIRes/icons.png", LoaderMode.Sync)!;
        // Read before the release, while the probe's own reference is still part of the count.
        var count = loader.RefCount - 1;
        LoaderFactory.ReleaseLoader(loader);
        return count;
    }
}
