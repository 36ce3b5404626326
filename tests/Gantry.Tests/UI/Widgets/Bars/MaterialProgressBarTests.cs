/*
 * Exercises the bar and ring components that show progress through a shader value on their image's
 * material. A test adds a bar through the fixture or onto an image it prepared, sets progress at
 * once or over time, and reads the value back from the render material, the drawn frame or the
 * bar. Timed cases step the host at 60 frames a second, so 30 frames are half of a one-second
 * fill. Material versions serve to count writes.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.UI.Widgets.Bars;

/// <summary>Bars and rings that fill through their image's shader, set at once or over time.</summary>
public sealed class MaterialProgressBarTests : IDisposable
{
    private readonly BarFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads the render material, not the assigned one, because under a mask the two are different
    /// objects.
    /// </summary>
    private static float Shown(UIMaterialProgressBase bar) => bar.GetComponent<Image>()!.RenderMaterial.GetFloat("_Progress");

    [Fact]
    public void Each_bar_gives_its_image_a_material_of_its_shader_which_the_drawn_frame_carries_with_progress_and_rect()
    {
        var bar = fixture.AddBar<UIProgressBar>("Bar");
        var circle = fixture.AddBar<UIProgressCircle>("Circle", 100, 100);
        bar.SetProgress(0.25f);

        var drawn = fixture.DrawnWith(bar.GetComponent<Image>()!);
        Assert.Equal(BarShaders.ProgressBarName, drawn.ShaderName);
        Assert.Equal(0.25f, drawn.Properties["_Progress"].Float);
        Assert.Equal(new Vector4(0, 0, 1, 1), drawn.Properties["_UVRect"].Vector);
        Assert.Equal(BarShaders.ProgressCircleName, fixture.DrawnWith(circle.GetComponent<Image>()!).ShaderName);
        // The ring was given no progress, so this is its starting value of 1.
        Assert.Equal(1f, Shown(circle));
        Assert.Same(BarShaders.ProgressBar, Shader.Find(BarShaders.ProgressBarName));
    }

    [Fact]
    public void SetProgress_writes_the_material_once_per_change_and_clamps_what_scripts_pass()
    {
        var bar = fixture.AddBar<UIProgressBar>("Bar");
        var material = bar.GetComponent<Image>()!.RenderMaterial;

        var before = material.Version;
        bar.SetProgress(0.5f);
        bar.SetProgress(0.5f);
        // Two calls with the same value raise the version by one, so the repeat causes no write.
        Assert.Equal(before + 1, material.Version);
        bar.SetProgress(0.7f);
        Assert.Equal(before + 2, material.Version);

        // Not-a-number becomes 0, and the 0.3 after it shows that the bar recovers and takes
        // ordinary values again.
        foreach (var (given, shown) in new[] { (-0.5f, 0f), (1.7f, 1f), (float.NaN, 0f), (0.3f, 0.3f) })
        {
            bar.SetProgress(given);
            Assert.Equal(shown, Shown(bar));
            Assert.Equal(shown, bar.GetProgress());
        }
    }

    [Fact]
    public void Under_a_mask_the_progress_reaches_the_masked_copy_that_is_drawn()
    {
        var mask = fixture.AddImage("Mask", 400, 100);
        mask.SceneObject.AddComponent<Mask>();
        var image = fixture.AddImage("Bar", parent: mask.Transform);
        var bar = image.SceneObject.AddComponent<UIProgressBar>();
        fixture.Host.Step();

        // The value is set after a frame has run under the mask. A bar starts at 1, so 0.3 in the
        // drawn frame can only come from this later write.
        bar.SetProgress(0.3f);

        Assert.NotSame(image.Material, image.RenderMaterial);
        var drawn = fixture.DrawnWith(image);
        Assert.Equal(0.3f, drawn.Properties["_Progress"].Float);
        Assert.True(drawn.Stencil.TouchesStencil);
    }

    [Theory]
    [InlineData(false, false, false, "")]
    [InlineData(true, false, false, "_ISVERTICAL_ON")]
    [InlineData(true, true, false, "_ISREVERSE_ON _ISVERTICAL_ON")]
    [InlineData(false, true, true, "IS_SYMMETRY _ISREVERSE_ON")]
    public void Keywords_follow_the_vertical_reverse_and_symmetry_switches(bool vertical, bool reverse, bool symmetry, string keywords)
    {
        var bar = fixture.AddBar<UIProgressBar>("Bar");
        // The three switches start on, so the rows with false prove that a keyword is removed and
        // not merely left unset.
        bar.SetVertical(1);
        bar.SetReverse(1);
        bar.SetSymmetry(1);

        bar.SetVertical(vertical ? 1 : 0);
        // The values 2 and -1 check that a switch takes numbers other than 1 and 0: 2 counts as on
        // and -1 as off.
        bar.SetReverse(reverse ? 2 : -1);
        bar.SetSymmetry(symmetry ? 1 : 0);

        // Ordinal order puts capital letters before the underscore, so IS_SYMMETRY comes first in
        // the expected text.
        var enabled = bar.GetComponent<Image>()!.Material!.EnabledKeywords.Order(StringComparer.Ordinal);
        Assert.Equal(keywords, string.Join(' ', enabled));
    }

    [Fact]
    public void An_atlas_sprite_gives_the_shader_its_own_rectangle_and_no_sprite_the_whole_texture()
    {
        var image = fixture.AddImage("Bar");
        image.Sprite = new Sprite(new Texture(64, 64, new byte[64 * 64 * 4]), new Rect(16, 32, 32, 16));
        var bar = image.SceneObject.AddComponent<UIProgressCircle>();

        // The sprite rectangle is divided by the texture size: 16/64, 32/64, 32/64 and 16/64. It
        // is already written when the component is added, before a progress call.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.5f, 0.25f), image.RenderMaterial.GetVector("_UVRect"));
        image.Sprite = null;
        // Removing the sprite is followed by the call that refreshes the rectangle along with the
        // progress; without a sprite it covers the whole texture.
        bar.SetProgressWithUVUpdate(0.5f);
        Assert.Equal(new Vector4(0, 0, 1, 1), image.RenderMaterial.GetVector("_UVRect"));
        Assert.Equal(0.5f, Shown(bar));
    }

    [Fact]
    public void Images_sharing_a_material_of_the_bar_shader_keep_it_and_show_the_same_progress()
    {
        var shared = new Material(BarShaders.ProgressBar);
        var first = fixture.AddImage("First");
        var second = fixture.AddImage("Second");
        first.Material = second.Material = shared;
        var plain = fixture.AddImage("Plain");
        plain.Material = new Material(Material.DefaultUIShader);
        var own = plain.Material;

        first.SceneObject.AddComponent<UIProgressBar>().SetProgress(0.4f);
        second.SceneObject.AddComponent<UIProgressBar>();
        plain.SceneObject.AddComponent<UIProgressBar>();

        Assert.Same(shared, first.Material);
        Assert.Same(shared, second.Material);
        // The first bar wrote 0.4, then adding the second wrote its starting 1 into the same
        // material, so the last writer decides what both images show.
        Assert.Equal(1f, shared.GetFloat("_Progress"));
        Assert.NotSame(own, plain.Material);
        Assert.Equal(BarShaders.ProgressBarName, plain.Material!.ShaderName);
        // The image gets a new material, and the one it had before keeps its shader, so other
        // users of that material are not changed.
        Assert.Equal(Material.DefaultUIShader, own!.ShaderName);
    }

    [Fact]
    public void A_timed_fill_never_shows_more_than_one_ends_on_its_value_and_stops_at_once_when_set()
    {
        var bar = fixture.AddBar<UIProgressBar>("Bar");
        bar.SetProgressDuration(0.2f, 0.9f, 1f, 1);
        var shown = new List<float>();
        for (var frame = 0; frame < 75; frame++)
        {
            fixture.Host.Step();
            shown.Add(Shown(bar));
        }
        Assert.All(shown, value => Assert.InRange(value, 0.2f, 0.9f));
        // Index 29 is the thirtieth frame, half of the second: 0.2 + 0.7 * 0.5 = 0.55.
        Assert.Equal(0.55f, shown[29], 2);
        Assert.Equal(0.9f, shown[^1]);

        bar.SetProgressDuration(0f, 1f, 1f, 1);
        fixture.Host.Step(30);
        bar.SetProgress(0.3f);
        Assert.Equal(0.3f, Shown(bar));
        // The interrupted fill had 30 frames left, so 40 more would have carried it to 1 if it
        // were still running.
        fixture.Host.Step(40);
        Assert.Equal(0.3f, Shown(bar));
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(5, 0.25f)]
    [InlineData(6, 0.75f)]
    public void A_timed_fill_follows_its_tween_ease_number(int ease, float halfWay)
    {
        var bar = fixture.AddBar<UIProgressBar>("Bar");
        bar.SetProgressDuration(0f, 1f, 1f, ease);
        fixture.Host.Step(30);
        // At half time ease 1 gives 0.5, ease 5 gives 0.5 squared, and ease 6 gives 1 minus 0.5
        // squared.
        Assert.Equal(halfWay, Shown(bar), 2);
    }

    [Fact]
    public void A_negative_start_fills_from_the_current_progress_and_disabling_the_bar_stops_the_fill()
    {
        var bar = fixture.AddBar<UIProgressBar>("Bar");
        bar.SetProgress(0.8f);
        bar.SetProgressDuration(-1f, 0.5f, 2f, 1);
        fixture.Host.Step(60);
        // Half of the way from 0.8 to 0.5 is 0.65; a start clamped to 0 would show 0.25 here.
        Assert.Equal(0.65f, Shown(bar), 2);

        bar.Enabled = false;
        // The fill had 60 frames to go, so 90 would have ended it at 0.5 had disabling not stopped
        // it.
        fixture.Host.Step(90);
        Assert.Equal(0.65f, Shown(bar), 2);
    }

    [Fact]
    public void A_bar_without_an_image_only_stores_its_progress()
    {
        var bar = new Engine.Scene.SceneObject("Bare").AddComponent<UIProgressBar>();
        bar.SetProgress(0.4f);
        bar.SetSymmetry(1);
        bar.UpdateImageUV();
        bar.StartZeroToOne(0.5f);
        // The half-second fill needs 30 frames, so it has ended and the stored progress is 1
        // although there is no image to write to.
        fixture.Host.Step(40);

        Assert.Equal(1f, bar.GetProgress());
        Assert.Empty(fixture.Errors);
    }
}
