/*
 * Follows a window with a close button through single frames, destroying it at different points
 * and then checking whether it is alive and what the frame recorded. The UI fixture supplies the
 * canvas, the pointer and the last frame's commands, from which WindowWork picks those that belong
 * to the window. Closer requests the destroy from a behaviour's update, late update or routine;
 * the click and the canvas event request it through handlers.
 */
using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.Tests.UI;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.Scene;

/// <summary>Deferred destroys against the frame's drawing: what the updates destroy is not drawn, what the drawing destroys goes at its end.</summary>
public sealed class DeferredDestroyTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly Image window;
    private readonly Button close;

    /// <summary>A window on the canvas with a close button in its top-right corner, drawn once with the pointer over the button.</summary>
    public DeferredDestroyTests()
    {
        // The button is placed inside the window, so the pointer at (550, 350) is in the middle of
        // its 500 to 600 by 300 to 400 square.
        window = UIFixture.Add<Image>("Window", ui.Canvas.Transform, 0, 0, 600, 400);
        close = UIFixture.Add<Button>("Close", window.Transform, 500, 300, 100, 100);
        close.SceneObject.AddComponent<Image>();
        ui.MoveTo(new Vector2(550, 350));
    }

    public void Dispose() => ui.Dispose();

    /// <summary>The window's graphics among what the last frame drew or made hittable.</summary>
    private List<object> WindowWork() =>
        [.. ui.Frame.Commands.Select(command => command switch
            {
                DrawMeshCommand mesh => mesh.Source,
                HitRegionCommand hit => hit.Source,
                _ => null,
            })
            .OfType<Graphic>()
            .Where(graphic => graphic.Transform.IsChildOf(window.Transform))];

    [Theory]
    [InlineData("click")]
    [InlineData("update")]
    [InlineData("routine")]
    [InlineData("late update")]
    public void A_window_destroyed_before_the_drawing_is_neither_drawn_nor_hit_in_that_frame(string when)
    {
        // A baseline: without it, the empty list at the end could also mean that the window had
        // not been drawn at all.
        Assert.Equal(4, WindowWork().Count);
        var closer = close.SceneObject.AddComponent<Closer>();
        closer.Target = window.SceneObject;

        // The click and routine cases leave Closer.When null, so its Update and LateUpdate do
        // nothing there. The default case passes on the step's name, which must match the text
        // given to DestroyAt.
        switch (when)
        {
            case "click":
                close.OnClick.AddListener(() => EngineObject.Destroy(window.SceneObject));
                ui.Press();
                // Pressing alone must not fire the click; the destroy comes with the release.
                Assert.True(EngineObject.IsAlive(window.SceneObject));
                ui.Release();
                break;
            case "routine":
                closer.StartRoutine(closer.DestroyAfterAFrame());
                ui.Host.Step();
                break;
            default:
                closer.When = when;
                ui.Host.Step();
                break;
        }

        Assert.False(EngineObject.IsAlive(window.SceneObject));
        Assert.Empty(WindowWork());
    }

    [Fact]
    public void A_window_destroyed_while_the_frame_is_drawn_is_drawn_in_it_and_gone_at_its_end()
    {
        var canvases = CanvasSystem.For(ui.Host.Loop);
        void DestroyWindow() => EngineObject.Destroy(window.SceneObject);
        // The event is raised while the frame is being drawn, too late for the destroy to keep the
        // window out of that frame.
        canvases.WillRenderCanvases += DestroyWindow;

        ui.Host.Step();
        // Removes the same handler, so later frames do not ask again to destroy a window that is
        // gone.
        canvases.WillRenderCanvases -= DestroyWindow;

        Assert.NotEmpty(WindowWork());
        Assert.False(EngineObject.IsAlive(window.SceneObject));
    }

    /// <summary>Destroys its target from the frame step it is told.</summary>
    private sealed class Closer : Behaviour
    {
        public SceneObject? Target { get; set; }

        public string? When { get; set; }

        public IEnumerator DestroyAfterAFrame()
        {
            // Puts the destroy in the part of the frame that resumes routines, apart from Update
            // and LateUpdate.
            yield return null;
            EngineObject.Destroy(Target);
        }

        protected override void Update() => DestroyAt("update");

        protected override void LateUpdate() => DestroyAt("late update");

        private void DestroyAt(string step)
        {
            if (When == step) EngineObject.Destroy(Target);
        }
    }
}
