/*
 * Plays mouse input into a MyStandaloneInputModule and checks which pointer events reach a handle
 * as isForbidClick is switched on and off. Scene wires up the event system, a canvas with a
 * raycaster and the handle; its Frame changes the simulated mouse and then steps the host. Handle
 * appends a word for each event it receives, and the tests compare that log, clearing it between
 * stages. The positions used, from (100, 100) to (250, 100), lie inside the handle, so the pointer
 * does not leave it once there.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.UI;

namespace Gantry.Tests.UI;

public class MyStandaloneInputModuleTests
{
    /// <summary>
    /// Takes the press, click and drag events in one list, so their relative order can be checked.
    /// </summary>
    private sealed class Handle : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Log.Add("up");
        public void OnPointerClick(PointerEventData eventData) => Log.Add("click");
        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin-drag");
        public void OnDrag(PointerEventData eventData) => Log.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Log.Add("end-drag");
    }

    /// <summary>A full-screen overlay canvas with one 400 x 400 handle at the lower left, and the module on the event system.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Host and Mouse are set by property initialisers, which run before this body, so both
        /// exist when it uses them.
        /// </summary>
        public Scene()
        {
            RenderingSystem.For(Host.Loop).SetScreenSize(1920, 1080);
            InputState.For(Host.Loop).UseSource(Mouse);
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            Module = events.AddComponent<MyStandaloneInputModule>();
            var canvas = new SceneObject("Canvas", withRect: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var element = new SceneObject("Handle", withRect: true);
            element.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            var rect = element.RectTransform!;
            // Anchors and pivot at zero put the handle's lower left corner in the corner of the
            // screen, so it covers 0 to 400 on both axes.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(400, 400);
            element.AddComponent<Image>();
            Handle = element.AddComponent<Handle>();
            // One frame without input lets the new objects settle before a test moves the mouse.
            Host.Step();
        }

        public HeadlessHost Host { get; } = new();

        public SimulatedInput Mouse { get; } = new();

        public MyStandaloneInputModule Module { get; }

        public Handle Handle { get; }

        /// <summary>
        /// The input runs before the step, so it counts in that same frame. Without input the frame
        /// lets the module react to a changed flag alone.
        /// </summary>
        public void Frame(Action? input = null)
        {
            input?.Invoke();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void With_the_switch_off_the_standard_module_runs()
    {
        using var scene = new Scene();
        scene.Frame(() => scene.Mouse.MoveMouse(new Vector2(100, 100)));
        scene.Frame(() => scene.Mouse.PressMouse());
        scene.Frame(() => scene.Mouse.ReleaseMouse());
        Assert.Equal(["down", "up", "click"], scene.Handle.Log);
    }

    [Fact]
    public void Forbidding_clicks_mid_drag_ends_the_drag_as_a_release_and_nothing_follows_until_cleared()
    {
        using var scene = new Scene();
        scene.Frame(() => scene.Mouse.MoveMouse(new Vector2(100, 100)));
        scene.Frame(() => scene.Mouse.PressMouse());
        // Moving 50 with the button down is enough to start a drag, and begin-drag and the first
        // drag arrive in the same frame.
        scene.Frame(() => scene.Mouse.MoveMouse(new Vector2(150, 100)));
        Assert.Equal(["down", "begin-drag", "drag"], scene.Handle.Log);
        scene.Handle.Log.Clear();

        scene.Module.isForbidClick = true;
        // The mouse neither moves nor lets go here, so the closing events come from the flag
        // alone.
        scene.Frame();
        Assert.Equal(["up", "click", "end-drag"], scene.Handle.Log);
        scene.Handle.Log.Clear();

        scene.Frame(() => scene.Mouse.MoveMouse(new Vector2(200, 100)));
        // The button is still down when the flag is cleared. Its press has already been ended, so
        // neither the next move nor the real release reaches the handle; it takes a new press.
        scene.Module.isForbidClick = false;
        scene.Frame(() => scene.Mouse.MoveMouse(new Vector2(250, 100)));
        scene.Frame(() => scene.Mouse.ReleaseMouse());
        Assert.Empty(scene.Handle.Log);

        scene.Frame(() => scene.Mouse.PressMouse());
        scene.Frame(() => scene.Mouse.ReleaseMouse());
        Assert.Equal(["down", "up", "click"], scene.Handle.Log);
    }

    [Fact]
    public void A_press_held_while_clicks_are_forbidden_is_forgotten_without_events()
    {
        using var scene = new Scene();
        scene.Frame(() => scene.Mouse.MoveMouse(new Vector2(100, 100)));
        scene.Frame(() => scene.Mouse.PressMouse());
        scene.Module.isForbidClick = true;
        scene.Frame();
        scene.Module.isForbidClick = false;
        scene.Frame(() => scene.Mouse.ReleaseMouse());

        // Without a drag there is no closing release: up and click are missing here, and the real
        // release later adds nothing.
        Assert.Equal(["down"], scene.Handle.Log);
    }
}
