/*
 * Checks three components that resize or move UI elements, plus the messages of the first, on a
 * fresh 1920 x 1080 headless canvas for each case. The aspect-ratio tests get their rects from
 * FitterWithChild, which records a size that a later resize is measured against; the particle test
 * gets its systems from System and records in the same way. Recording has to come before the
 * resize, because the expected scale is the new size over the recorded one. The camera test
 * instead lets host.Step apply the component.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Widgets.Layout;
using static Gantry.Tests.UI.Widgets.Layout.LayoutBoxes;

namespace Gantry.Tests.UI.Widgets.Layout;

/// <summary>Children scaled with their aspect-ratio fitter, and an element kept over a target as the UI camera sees it.</summary>
public sealed class FitterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no scene
    /// carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Transform canvas;

    public FitterTests()
    {
        (_, canvas) = HeadlessUIScene.Build(host, 1920, 1080);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a fitter already sized by its mode and a child stretched over it, with that size
    /// recorded. The child starts at scale 2 rather than 1, so a result shows whether the recorded
    /// scale was multiplied or simply replaced.
    /// </summary>
    private (RectTransform Fitter, AspectRatioFitterChild Child) FitterWithChild(AspectMode mode, float ratio)
    {
        var fitterRect = Box("Fitter", canvas, 1920, 1080);
        var fitter = fitterRect.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        // The fitter must take its fitted size before RecordSize runs below, otherwise later
        // ratios would be measured against the unfitted 1920 x 1080.
        LayoutRebuilder.ForceRebuildLayoutImmediate(fitterRect);
        var content = Box("Content", fitterRect, 0, 0);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.LocalScale = new Vector3(2, 2, 1);
        var child = content.SceneObject.AddComponent<AspectRatioFitterChild>();
        child.originalScale = new Vector3(2, 2, 1);
        child.RecordSize();
        return (fitterRect, child);
    }

    [Fact]
    public void A_child_under_a_width_controls_height_fitter_scales_with_its_width_and_reverts_when_disabled()
    {
        var (fitterRect, child) = FitterWithChild(AspectMode.WidthControlsHeight, 16f / 9);
        Assert.False(child.showErrorMessage);

        // Only the width is changed: the fitter derives the height, 1600 / (16 / 9) = 900, and the
        // child follows with 2 x 1600 / 1920, about 1.667.
        fitterRect.SizeDelta = new Vector2(1600, fitterRect.SizeDelta.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(fitterRect);

        Assert.Equal(900, fitterRect.Rect.Height, 3);
        Assert.Equal(2 * 1600f / 1920, child.Transform.LocalScale.X, 4);
        Assert.Equal(DrivenProperties.Scale, child.Tracker.PropertiesOf(child.SceneObject.RectTransform!));
        // Disabling must give back the recorded scale at once, without a frame in between.
        child.Enabled = false;
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);
    }

    // The canvas is 1920 x 1080 (aspect 1.78). The fitter is then made half as wide and a quarter
    // as high as recorded: the scale shows which side drives it (0.5 width, 0.25 height, 1 none).
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 1f, true, 0.5f)]
    [InlineData(AspectMode.HeightControlsWidth, 1f, true, 0.25f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, true, 0.5f)]
    [InlineData(AspectMode.FitInParent, 1f, true, 0.25f)]
    [InlineData(AspectMode.EnvelopeParent, 2f, true, 0.25f)]
    [InlineData(AspectMode.FitInParent, 2f, true, 0.5f)]
    [InlineData(AspectMode.FitInParent, 1f, false, 1f)]
    [InlineData(AspectMode.None, 1f, true, 1f)]
    public void The_driving_side_follows_the_fitter_mode_and_the_canvas_aspect(AspectMode mode, float ratio, bool withScaler, float scale)
    {
        if (withScaler) canvas.SceneObject.AddComponent<CanvasScaler>();
        var (fitterRect, child) = FitterWithChild(mode, ratio);
        var fitter = fitterRect.SceneObject.GetComponent<AspectRatioFitter>()!;
        // With the fitter off, the width and height set below stay independent; an active one
        // would pull them back to its ratio and hide which side drives the scale.
        fitter.Enabled = false;
        // With both anchors on one point, SizeDelta is the size of the rect itself and not an
        // offset from the parent's size.
        fitterRect.AnchorMin = fitterRect.AnchorMax = new Vector2(0, 1);
        fitterRect.SizeDelta = child.originalSrcRect * new Vector2(0.5f, 0.25f);

        child.Adapt();

        // At ratio 1 on the wider canvas FitInParent is bound by height, so the scale is 2 x 0.25
        // = 0.5; at ratio 2 it is bound by width, giving 2 x 0.5 = 1.
        Assert.Equal(2 * scale, child.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_particle_rect_fitter_scales_start_sizes_with_the_rects_of_its_systems()
    {
        var holder = Box("Effect", canvas, 100, 100);
        var fitter = holder.SceneObject.AddComponent<ParticleRectFitter>();
        var perAxis = System("PerAxis", holder, threeD: true);
        var uniform = System("Uniform", holder, threeD: false);
        var off = System("Off", holder, threeD: true);
        // Switched off before the sizes are recorded, so this system must keep its start size of 2
        // through the resize.
        off.SceneObject.SetActive(false);
        fitter.RecordSize();

        // The systems are stretched over the holder, so their rects go from 100 x 100 to 150 x 50,
        // and the new start sizes are expected without a frame being run.
        holder.SizeDelta = new Vector2(150, 50);

        // Per axis, 2 x 1.5 = 3 and 2 x 0.5 = 1, while Z stays at 2. The uniform system has one
        // size and takes the width's 1.5, not the height's 0.5.
        Assert.Equal((3f, 1f, 2f), (perAxis.StartSizeX, perAxis.StartSizeY, perAxis.StartSizeZ));
        Assert.Equal(3f, uniform.StartSize);
        Assert.Equal((2f, 2f), (off.StartSizeX, off.StartSizeY));
    }

    private static ParticleSystem System(string name, RectTransform parent, bool threeD)
    {
        var rect = Box(name, parent, 0, 0);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var system = rect.SceneObject.AddComponent<ParticleSystem>();
        system.StartSize3D = threeD;
        system.StartSize = system.StartSizeX = system.StartSizeY = system.StartSizeZ = 2;
        return system;
    }

    [Fact]
    public void Check_names_the_missing_fitter_or_the_missing_recording()
    {
        var loose = Box("Loose", canvas, 10, 10).SceneObject.AddComponent<AspectRatioFitterChild>();
        // Without a fitter there is nothing to measure, so the recorded size stays unset, and that
        // message wins over the one about the missing fitter.
        loose.RecordSize();
        Assert.Equal(AspectRatioFitterChild.NotRecordedMessage, loose._erroMessage);

        loose.fitter = Box("Fitter", canvas, 10, 10).SceneObject.AddComponent<AspectRatioFitter>();
        loose.Check();
        Assert.Equal(AspectRatioFitterChild.NotRecordedMessage, loose._erroMessage);
        loose.originalSrcRect = new Vector2(10, 10);
        loose.Check();
        Assert.False(loose.showErrorMessage);
        loose.fitter = null;
        loose.Check();
        Assert.Equal(AspectRatioFitterChild.NoFitterMessage, loose._erroMessage);
    }

    [Fact]
    public void An_expand_helper_sits_on_the_camera_line_through_its_target_at_its_own_depth_looking_as_large()
    {
        // The manager must be initialised first, since the UI camera read on the next line comes
        // from it.
        BaseCameraManager.Instance!.Init();
        var eye = BaseCameraManager.Instance.ui2DCamera!.Transform.Position;
        var target = Box("Target", canvas, 50, 50);
        target.Pivot = new Vector2(0.2f, 0.8f);
        target.Position = eye + new Vector3(3, -4, 10);
        target.LocalScale = new Vector3(2, 2, 2);
        var follower = Box("Follower", canvas, 50, 50);
        follower.Position = new Vector3(0, 0, eye.Z + 30);
        follower.SceneObject.AddComponent<UIComponentExpandHelper>().target = target.SceneObject;

        host.Step();

        Assert.Equal(target.Pivot, follower.Pivot);
        // The target lies 10 in front of the camera and the follower 30, so the offset (3, -4, 10)
        // is stretched three times to (9, -12, 30), and the scale has to triple to look as large.
        var expected = eye + new Vector3(9, -12, 30);
        Assert.True(Vector3.Distance(expected, follower.Position) < 1e-3f, $"{follower.Position} is not {expected}");
        Assert.Equal(target.LossyScale.X * 3, follower.LossyScale.X, 3);
        // A second frame must not multiply the scale by 3 again: it is worked out from the target,
        // not from the follower's current scale.
        host.Step();
        Assert.Equal(target.LossyScale.X * 3, follower.LossyScale.X, 3);
    }
}
