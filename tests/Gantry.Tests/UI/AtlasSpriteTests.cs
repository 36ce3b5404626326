/*
 * Opens a plain test window from Lua and checks that a script can set an image's sprite by atlas
 * and sprite name. The constructor leaves the window's Lua object in the global w and its id in
 * win, which the test uses to reach the window from both sides.
 */
using Gantry.Engine.UI;

namespace Gantry.Tests.UI;

/// <summary>Scripts put sprites of an atlas into images by atlas and sprite name.</summary>
public sealed class AtlasSpriteTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public AtlasSpriteTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            win = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)
            """);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_script_sets_a_sprite_by_atlas_and_name_and_reads_it_back_through_GetCom()
    {
        // The image is fetched again after each change, so the values come from the component and
        // not from the script's first reference. An unknown sprite name clears the image without
        // logging an error.
        fixture.Run("""
            local image = w.controller:GetCom(4, "Panel")
            w.controller:SetImageSprite(image, "icons", "star", false)
            local again = w.controller:GetCom(4, "Panel")
            spriteName = again.sprite.name
            w.controller:SetImageSprite(image, "icons", "nosuch", false)
            cleared = w.controller:GetCom(4, "Panel").sprite == nil
            """);

        Assert.Equal("star", fixture.Get<string>("spriteName"));
        Assert.True(fixture.Get<bool>("cleared"));
        Assert.Empty(fixture.Errors);
        // Confirms the cleared sprite on the engine's own component.
        var panel = fixture.Factory.GetUI(fixture.Get<int>("win"))!.gameObject!.Transform.Find("Root/Panel")!.SceneObject.GetComponent<Image>()!;
        Assert.Null(panel.Sprite);
    }
}
