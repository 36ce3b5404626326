/*
 * Checks how UIBillboard scales and turns a label as the camera moves. Billboard places a label 12
 * units in front of the camera and steps the host once, so the component takes its starting
 * distance, scale and turn from there. Each test then moves the camera, steps again and compares
 * the label with that start.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class UIBillboardTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform camera = new SceneObject("Camera").Transform;

    public void Dispose() => host.Dispose();

    private UIBillboard Billboard(bool adjustScale, float minScale = 0.5f, float maxScale = 2f)
    {
        var label = new SceneObject("Label", withRect: true);
        label.Transform.Position = new Vector3(0, 0, 12);
        label.Transform.LocalScale = new Vector3(2, 2, 1);
        label.Transform.Rotation = Rotations.Euler(0, 0, 10);
        var billboard = label.AddComponent<UIBillboard>();
        (billboard.camTransform, billboard.adjustScale, billboard.minScale, billboard.maxScale) = (camera, adjustScale, minScale, maxScale);
        // This step has to come before a test moves the camera, or the start the billboard
        // measures against would be the moved one.
        host.Step();
        return billboard;
    }

    /// <summary>
    /// Apparent size grows as 12 / depth and the scale corrects only what leaves the bounds. At
    /// depth 4 it would be 3 times the start, so a factor of 2/3 brings it back to 2; at depth 36
    /// it would be 1/3, so 1.5 lifts it to 0.5. At depth 18 it is 2/3, within 0.5 to 2, and the
    /// factor stays 1.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f, 2f, 1f)]
    [InlineData(4f, 0.5f, 2f, 2f / 3f)]
    [InlineData(36f, 0.5f, 2f, 1.5f)]
    [InlineData(8f, 0.5f, 1.2f, 0.8f)]
    [InlineData(18f, 0.8f, 2f, 1.2f)]
    [InlineData(18f, 0.5f, 2f, 1f)]
    public void The_apparent_size_stays_between_its_bounds_of_the_size_at_start(float depth, float minScale, float maxScale, float factor)
    {
        var billboard = Billboard(adjustScale: true, minScale, maxScale);

        camera.Position = new Vector3(0, 0, 12 - depth);
        host.Step();

        Assert.Equal(2 * factor, billboard.Transform.LocalScale.X, 4);
        Assert.Equal(factor, billboard.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void It_keeps_its_turn_relative_to_the_camera_and_without_scale_adjustment_never_scales()
    {
        var billboard = Billboard(adjustScale: false);

        camera.Rotation = Rotations.Euler(0, 40, 0);
        // At distance 1 the label looks 12 times as large, far past maxScale, so scaling would
        // show if it took place.
        camera.Position = new Vector3(0, 0, 11);
        host.Step();

        Assert.Equal(new Vector3(2, 2, 1), billboard.Transform.LocalScale);
        Assert.True(Rotations.Angle(camera.Rotation * Rotations.Euler(0, 0, 10), billboard.Transform.Rotation) < 0.01f);
    }
}
