/*
 * Checks which texture a VideoDisplay shows before and after a player has its first picture, that
 * displays do not share material settings, and that ApplyToMaterial hands the player's picture to
 * a material. Tests that open media step the host until a picture arrives, since opening alone
 * does not promise one. The VideoMedia fixture is shared by the class, but the host is not.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Video;

namespace Gantry.Engine.Tests.Video;

/// <summary>What the UI display shows before and after the first picture, and the material output.</summary>
public sealed class VideoDisplayTests(VideoMedia media) : IClassFixture<VideoMedia>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own host and disposes it.
    /// </summary>
    private readonly HeadlessHost host = new(1f / 30f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Before_the_first_picture_the_default_texture_shows_unless_switched_off(bool noDefault, bool showsDefault)
    {
        var placeholder = new Texture(1, 1);
        var display = new SceneObject("Display").AddComponent<VideoDisplay>();
        display.Player = display.SceneObject.AddComponent<MediaPlayer>();
        (display.DefaultTexture, display.NoDefaultDisplay) = (placeholder, noDefault);

        // No media is open yet, so the player has no texture: the placeholder is expected, or null
        // when the default display is switched off.
        Assert.Equal(showsDefault ? placeholder : null, display.ShownTexture);
        // Without autoplay the first picture must still arrive, and it must then replace the
        // placeholder in both cases.
        Assert.True(display.Player.OpenMedia(media["silent.mp4"], autoPlay: false));
        Assert.True(host.StepUntil(() => display.Player.Texture is not null, TimeSpan.FromSeconds(20)));
        Assert.Same(display.Player.Texture, display.ShownTexture);
    }

    [Fact]
    public void Displays_draw_with_their_own_alpha_packing_material()
    {
        var first = new SceneObject("A").AddComponent<VideoDisplay>();
        var second = new SceneObject("B").AddComponent<VideoDisplay>();

        // Only the first display's material is written; if both shared one, the second would read
        // 1 below instead of 0.
        first.DefaultMaterial.SetFloat(BuiltinShaders.AlphaPackProperty, 1);

        Assert.Equal(BuiltinShaders.VideoAlphaPacked, first.DefaultMaterial.Shader.Name);
        Assert.Equal(0, second.DefaultMaterial.GetFloat(BuiltinShaders.AlphaPackProperty));
    }

    [Fact]
    public void The_material_output_puts_the_picture_into_the_main_texture()
    {
        var output = new SceneObject("Output").AddComponent<ApplyToMaterial>();
        output.Player = output.SceneObject.AddComponent<MediaPlayer>();
        output.Material = new Material(BuiltinShaders.VideoAlphaPacked);

        Assert.True(output.Player.OpenMedia(media["silent.mp4"], autoPlay: true));
        // The material starts without a main texture, so waiting for a non-null one proves that
        // the component set it.
        Assert.True(host.StepUntil(() => output.Material.GetTexture(ApplyToMaterial.TextureProperty) is not null, TimeSpan.FromSeconds(20)));
        Assert.Same(output.Player.Texture, output.Material.GetTexture(ApplyToMaterial.TextureProperty));
    }
}
