/*
 * Verifies components that feed transition shaders: they write material values when their object
 * is shown or progress is set, and some are reset when it is hidden. Tests often prepare the
 * object while it is inactive, then activate it so that the write happens with the chosen fields.
 * Start times are compared with the scene clock, so those tests first step the host to move the
 * clock away from zero. Several images may share one material, in which case the latest write
 * counts.
 */
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.UI.Widgets.Bars;

/// <summary>Transition helpers write their shader's values when shown and reset them when hidden.</summary>
public sealed class TransitionHelperTests : IDisposable
{
    private readonly BarFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private Image ImageWithMaterial(string name, float width = 400, float height = 100, Material? material = null)
    {
        var image = fixture.AddImage(name, width, height);
        // Without a given material the image gets its own new one, so tests do not see one
        // another's writes.
        image.Material = material ?? new Material(BarShaders.TransitionProgress);
        return image;
    }

    [Theory]
    [InlineData(400, 100, 10, 10, 40)]
    [InlineData(100, 400, 10, 10, 2)]
    [InlineData(100, 400, 1, 1, 1)]
    [InlineData(400, 100, 0, 1, 4)]
    [InlineData(400, 100, -3, 1, 4)]
    [InlineData(150, 100, 1, 1, 1)]
    public void The_grid_follows_the_rect_aspect(float width, float height, int row, int writtenRow, int col)
    {
        var image = ImageWithMaterial("Grid", width, height);
        // The object is hidden while the row count is set, because the grid is written on showing.
        image.SceneObject.SetActive(false);
        var helper = image.SceneObject.AddComponent<UITransHelperTime>();
        helper.row = row;

        image.SceneObject.SetActive(true);

        Assert.Equal(writtenRow, image.Material!.GetInt("_Row"));
        // Columns are the written rows times width over height, cut down to a whole number and at
        // least 1. For 100 by 400 and 10 rows, 2.5 becomes 2; for 1 row, 0.25 becomes 1. Row
        // counts below 1 are first raised to 1.
        Assert.Equal(col, image.Material.GetInt("_Col"));
    }

    [Fact]
    public void Showing_writes_the_timed_transition_and_hiding_clears_its_start_also_for_images_sharing_the_material()
    {
        // Moves the scene clock past zero, so a written start time differs from the zero that
        // hiding leaves.
        fixture.Host.Step(30);
        var shared = new Material(BarShaders.TransitionProgress);
        var first = ImageWithMaterial("First", material: shared);
        var second = ImageWithMaterial("Second", material: shared);
        first.SceneObject.SetActive(false);
        second.SceneObject.SetActive(false);
        first.SceneObject.AddComponent<UITransHelperTime>().split = 0.25f;
        second.SceneObject.AddComponent<UITransHelperTime>();
        first.SceneObject.SetActive(true);

        Assert.Equal(Time.SinceSceneLoad, shared.GetFloat("_BeginTime"));
        Assert.True(shared.GetFloat("_BeginTime") > 0);
        Assert.Equal(1f, shared.GetFloat("_Speed"));
        Assert.Equal(2.5f, shared.GetFloat("_Range"));
        // The shader gets one minus the split: 0.25 gives 0.75 here, while the second helper's
        // untouched split gives 0.5 below.
        Assert.Equal(0.75f, shared.GetFloat("_OneMinusSplit"));

        first.SceneObject.SetActive(false);
        Assert.Equal(0f, shared.GetFloat("_BeginTime"));
        fixture.Host.Step(10);
        // The second showing comes ten frames later, so the shared material must receive a new
        // start time and not the first helper's.
        second.SceneObject.SetActive(true);
        Assert.Equal(Time.SinceSceneLoad, shared.GetFloat("_BeginTime"));
        Assert.Equal(0.5f, shared.GetFloat("_OneMinusSplit"));
    }

    [Fact]
    public void The_time_transition_is_drawn_with_the_helpers_values_and_the_frame_carries_the_scene_time_it_runs_on()
    {
        fixture.Host.Step(20);
        var image = ImageWithMaterial("Grid", material: new Material(BarShaders.TransitionTimeName));
        // The image is already active, so adding the helper writes the values at once.
        image.SceneObject.AddComponent<UITransHelperTime>();

        var drawn = fixture.DrawnWith(image);

        Assert.Equal(BarShaders.TransitionTimeName, drawn.ShaderName);
        // The 400 by 100 rect has an aspect of 4, so 40 columns come from the helper's default of
        // 10 rows.
        Assert.Equal(40f, drawn.Properties["_Col"].Float);
        Assert.Equal(Time.SinceSceneLoad, RenderingSystem.Current.LastFrame!.SceneTime);
        Assert.True(RenderingSystem.Current.LastFrame.SceneTime > drawn.Properties["_BeginTime"].Float);
    }

    [Fact]
    public void A_progress_transition_writes_only_changes_of_at_least_its_least_offset_and_hiding_writes_zero()
    {
        var image = ImageWithMaterial("Wipe");
        var helper = image.SceneObject.AddComponent<UITransHelperProgress>();
        var material = image.Material!;
        var before = material.Version;

        helper.SetProgress(0.5f);
        helper.SetProgress(0.5f);
        helper.SetProgress(0.5004f);
        // Of the three calls only the first writes: the second repeats the value and the third
        // differs by just 0.0004. The later step of 0.002 is large enough.
        Assert.Equal(before + 1, material.Version);
        helper.SetProgress(0.502f);
        Assert.Equal(0.502f, material.GetFloat("_Progress"));

        image.SceneObject.SetActive(false);
        Assert.Equal(0f, material.GetFloat("_Progress"));
        image.SceneObject.SetActive(true);
        helper.SetProgress(0.502f);
        // Hiding zeroes the material but not the helper's remembered progress, so setting 0.502
        // again counts as no change and the material stays at zero.
        Assert.Equal(0f, material.GetFloat("_Progress"));
        Assert.Equal(0.502f, helper.curProgress);
    }

    [Fact]
    public void A_graphic_on_the_default_material_gets_no_writes()
    {
        var image = fixture.AddImage("Plain");
        var helper = image.SceneObject.AddComponent<UITransHelperProgress>();
        image.SceneObject.AddComponent<UITransHelperTime>();
        // The default material can serve many graphics, so a write here would reach unrelated
        // ones; an unchanged version proves there was none.
        var defaultVersion = Material.DefaultUI.Version;

        helper.SetProgress(0.5f);
        image.SceneObject.SetActive(false);

        Assert.Equal(defaultVersion, Material.DefaultUI.Version);
        // The refused value is not remembered either: the field keeps its starting -1.
        Assert.Equal(-1f, helper.curProgress);
    }

    [Fact]
    public void A_glitch_restarts_at_every_showing_after_the_first()
    {
        fixture.Host.Step(12);
        var raw = new SceneObject("Holder", withRect: true);
        var rawImage = raw.AddComponent<RawImage>();
        rawImage.Material = new Material(BarShaders.TransitionProgress);
        raw.AddComponent<UIGlitchMate>();
        fixture.Host.Step();
        // The clock has run for 13 frames, so zero means the first showing wrote no start time.
        Assert.Equal(0f, rawImage.Material.GetFloat("_BeginTime"));

        raw.SetActive(false);
        fixture.Host.Step(6);
        raw.SetActive(true);
        Assert.Equal(Time.SinceSceneLoad, rawImage.Material.GetFloat("_BeginTime"));
    }
}
