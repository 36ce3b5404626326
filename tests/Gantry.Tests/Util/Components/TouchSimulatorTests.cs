/*
 * Checks a component that turns the mouse and held keys into touches and feeds them to the UI in
 * place of the real input. While enabled it is the input module's InputOverride, so clicks reach
 * buttons through its simulated fingers. Tests change the simulated devices, step the host, then
 * read the touches produced for that frame. The screen is 800 by 600, which puts the keyboard
 * finger at (400, 300).
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.Util;
using Gantry.Util.Components;

namespace Gantry.Tests.Util.Components;

public sealed class TouchSimulatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SimulatedInput input = new();
    private readonly PointerInputModule module;
    private readonly TouchSimulator simulator;

    public TouchSimulatorTests()
    {
        RenderingSystem.For(host.Loop).SetScreenSize(800, 600);
        ScreenUtils.UpdateScreenResolution();
        InputState.For(host.Loop).UseSource(input);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        module = events.AddComponent<PointerInputModule>();
        simulator = new SceneObject("Simulator").AddComponent<TouchSimulator>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Control_holds_a_finger_at_the_screen_centre_that_W_moves_up_and_that_ends_then_goes()
    {
        input.PressKey(KeyCode.LeftControl);
        host.Step();
        var began = simulator.Touches.Single();
        input.PressKey(KeyCode.W);
        // After two frames with W held the finger is 10 units up, and the last frame's delta
        // accounts for the whole distance.
        host.Step(2);
        var moved = simulator.Touches.Single();
        input.ReleaseKey(KeyCode.W);
        input.ReleaseKey(KeyCode.LeftControl);
        // Releasing the key leaves the touch in the list for one more frame with the phase Ended,
        // so that readers can see it finish; the next step removes it.
        host.Step();
        var ended = simulator.Touches.Single();
        host.Step();

        Assert.Equal(new Touch(0, new Vector2(400, 300), Vector2.Zero, TouchPhase.Began), began);
        Assert.Equal((TouchPhase.Moved, new Vector2(400, 310), new Vector2(0, 10)), (moved.Phase, moved.Position, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Empty(simulator.Touches);
        Assert.Same(simulator, module.InputOverride);
    }

    [Fact]
    public void The_mouse_and_the_keyboard_are_two_fingers_and_the_ui_sees_only_them()
    {
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var buttonObject = new SceneObject("Button", withRect: true);
        buttonObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // The button covers the whole screen, so both fingers land on it.
        buttonObject.RectTransform!.SizeDelta = new Vector2(800, 600);
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();

        input.MoveMouse(new Vector2(100, 100));
        input.PressMouse();
        // Mouse and key go down in the same frame; the mouse gets finger 0 and the keyboard finger
        // 1.
        input.PressKey(KeyCode.LeftControl);
        host.Step();
        var fingers = simulator.Touches.Select(touch => (touch.FingerId, touch.Position)).ToList();
        host.Step();
        input.ReleaseMouse();
        input.ReleaseKey(KeyCode.LeftControl);
        host.Step(3);
        simulator.Enabled = false;

        Assert.Equal([(0, new Vector2(100, 100)), (1, new Vector2(400, 300))], fingers);
        // One click per finger. If the module also read the real mouse, there would be a third.
        Assert.Equal(2, clicks);
        Assert.Null(module.InputOverride);
    }

    [Fact]
    public void Past_ten_fingers_a_held_key_waits_for_a_free_finger_instead_of_adding_touches()
    {
        var waiting = new TouchConfig { activeKey = KeyCode.RightControl };
        // The ten default configs react to LeftControl and take fingers 0 to 9, which leaves none
        // for the eleventh although its key is held too.
        simulator.keyboardConfigs = [.. Enumerable.Range(0, 10).Select(_ => new TouchConfig()), waiting];
        input.PressKey(KeyCode.LeftControl);
        input.PressKey(KeyCode.RightControl);
        host.Step(5);
        var held = simulator.Touches.Select(touch => touch.FingerId).ToList();
        // Frees all ten fingers while RightControl stays down, so the waiting config takes the
        // lowest free one, 0. A config without a finger holds -1.
        input.ReleaseKey(KeyCode.LeftControl);
        host.Step(2);

        Assert.Equal(Enumerable.Range(0, 10), held);
        Assert.Equal(-1, simulator.keyboardConfigs[0].fingerID);
        Assert.Equal(0, waiting.fingerID);
        Assert.Equal(0, simulator.Touches.Single().FingerId);
    }
}
