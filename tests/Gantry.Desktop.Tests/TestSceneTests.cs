/*
 * Runs the desktop TestScene in a HeadlessHost, without a window. Two tests replace the host's
 * input with a SimulatedInput and step the loop once per mouse change, then read the scene's
 * status text; the third inspects the meshes and commands of the frame that a step rendered.
 */
using System.Numerics;
using Gantry.Desktop;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.UI;

namespace Gantry.Desktop.Tests;

public class TestSceneTests
{
    [Fact]
    public void Clicking_the_button_through_the_event_system_changes_the_status_text()
    {
        using var host = new HeadlessHost();
        var mouse = new SimulatedInput();
        InputState.For(host.Loop).UseSource(mouse);
        var scene = TestScene.Build();
        // The button's area is in units of a 1920-wide layout while the mouse moves in 1280-wide
        // screen pixels, so positions shrink by 2/3.
        var scale = 1280f / 1920f;
        var centre = (TestScene.ButtonArea.Center) * scale;

        mouse.MoveMouse(centre);
        // Hovering alone must not count as a click. Press and release then get a step each, so
        // that the loop sees both states.
        host.Step();
        Assert.Equal(TestScene.WaitingText, scene.Status.Text);
        mouse.PressMouse();
        host.Step();
        mouse.ReleaseMouse();
        host.Step();

        Assert.Equal(TestScene.ClickedText(1), scene.Status.Text);
        Assert.Equal(1, scene.Clicks);
    }

    [Fact]
    public void A_click_beside_the_button_changes_nothing()
    {
        using var host = new HeadlessHost();
        var mouse = new SimulatedInput();
        InputState.For(host.Loop).UseSource(mouse);
        var scene = TestScene.Build();

        // A point near the bottom left corner, outside the button.
        mouse.MoveMouse(new Vector2(5, 5));
        host.Step();
        mouse.PressMouse();
        host.Step();
        mouse.ReleaseMouse();
        host.Step();

        Assert.Equal(TestScene.WaitingText, scene.Status.Text);
    }

    [Fact]
    public void Draws_every_kind_of_work_the_backend_must_execute()
    {
        using var host = new HeadlessHost();
        TestScene.Build();
        // LastFrame is read only after a step has drawn the scene.
        host.Step();

        var frame = RenderingSystem.For(host.Loop).LastFrame!;
        var kinds = frame.Meshes.Select(mesh => mesh.Kind).ToHashSet();
        // The set drops repeated kinds and Order sorts by enum value, so the expected list must
        // stay in the order of the enum.
        Assert.Equal([MeshKind.Quad, MeshKind.SlicedImage, MeshKind.FilledImage, MeshKind.Text], kinds.Order());
        Assert.Contains(frame.Commands, command => command is PushScissorCommand);
        Assert.Contains(frame.Commands, command => command is ClearCommand { Color: not null });
    }
}
