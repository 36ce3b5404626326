/*
 * Checks that AnchoredPositionOffset moves an element only for drawing. DrawnLowestY runs a frame
 * and reads the element's height from the recorded draw commands, while PositionProbe notes the
 * position that scripts and layout see within the same frame. Comparing the two shows when the
 * offset is on. The last test calls Apply and Revert by hand, without running a frame.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Layout;

namespace Gantry.Tests.UI.Widgets.Layout;

/// <summary>A render-time offset: drawing sees it, every update, late update and layout step of the frame does not.</summary>
public sealed class AnchoredPositionOffsetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Image image;
    private readonly RectTransform rect;

    public AnchoredPositionOffsetTests()
    {
        var (_, canvas) = HeadlessUIScene.Build(host, 400, 300);
        var element = new SceneObject("Moved", withRect: true);
        element.Transform.SetParent(canvas, keepWorldPose: false);
        rect = element.RectTransform!;
        rect.SizeDelta = new Vector2(40, 20);
        image = element.AddComponent<Image>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Records the element's position in each place where game code could ask for it.</summary>
    private sealed class PositionProbe : Behaviour, ICanvasElement
    {
        /// <summary>
        /// Must be set before the probe's first frame, since Update reads it without a check.
        /// </summary>
        public RectTransform? Watched { get; set; }

        public List<(string Where, Vector2 Position)> Seen { get; } = [];

        Transform? ICanvasElement.Transform => Transform;

        bool ICanvasElement.IsDestroyed => IsDestroyed;

        protected override void Update() => Seen.Add(("update", Watched!.AnchoredPosition));

        protected override void LateUpdate()
        {
            Seen.Add(("late update", Watched!.AnchoredPosition));
            // Asking for a rebuild in each late update makes the canvas call Rebuild in the layout
            // step of that same frame.
            CanvasUpdateRegistry.For(SceneObject.World.Loop).RegisterForLayoutRebuild(this);
        }

        void ICanvasElement.Rebuild(CanvasUpdatePhase phase)
        {
            // Rebuild is called for other phases as well; only the layout one is noted, so a frame
            // gives exactly three entries.
            if (phase == CanvasUpdatePhase.Layout) Seen.Add(("layout", Watched!.AnchoredPosition));
        }

        void ICanvasElement.LayoutComplete()
        {
        }

        void ICanvasElement.GraphicUpdateComplete()
        {
        }
    }

    /// <summary>
    /// Returns the lowest vertex of the image as drawn in a new frame. Single also makes the test
    /// fail if the image is drawn more than once or not at all.
    /// </summary>
    private float DrawnLowestY()
    {
        host.Step();
        var mesh = RenderingSystem.For(host.Loop).LastFrame!.Passes.SelectMany(pass => pass.Commands).OfType<DrawMeshCommand>().Single(m => m.Source == image);
        return mesh.Vertices.Min(v => v.Position.Y);
    }

    [Fact]
    public void The_element_is_drawn_moved_while_every_query_of_the_frame_sees_it_unmoved()
    {
        var unmovedY = DrawnLowestY();
        var probe = new SceneObject("Probe").AddComponent<PositionProbe>();
        probe.Watched = rect;
        // The offset is set before the next frame runs, so that frame is already drawn moved.
        rect.SceneObject.AddComponent<AnchoredPositionOffset>().offset = new Vector2(0, 15);

        var movedY = DrawnLowestY();

        Assert.Equal(unmovedY + 15, movedY, 3);
        Assert.Equal([("update", Vector2.Zero), ("late update", Vector2.Zero), ("layout", Vector2.Zero)], probe.Seen);
        // The offset is off again once the frame is over; if it stayed on, it would add up from
        // frame to frame.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void A_disabled_offset_is_taken_off_and_no_longer_drawn()
    {
        var unmovedY = DrawnLowestY();
        var offset = rect.SceneObject.AddComponent<AnchoredPositionOffset>();
        offset.offset = new Vector2(0, 15);
        DrawnLowestY();

        // Apply leaves the offset on, so disabling the component has to take it off itself for the
        // position to return to zero.
        offset.Apply();
        offset.Enabled = false;

        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(unmovedY, DrawnLowestY(), 3);
    }

    [Fact]
    public void Apply_and_revert_put_on_and_take_off_exactly_what_was_added()
    {
        rect.AnchoredPosition = new Vector2(5, 5);
        var offset = rect.SceneObject.AddComponent<AnchoredPositionOffset>();
        offset.offset = new Vector2(0, 15);

        offset.Apply();
        // A second Apply must change nothing: Y is 5 + 15 = 20 and not 35.
        offset.Apply();
        Assert.Equal(new Vector2(5, 20), rect.AnchoredPosition);

        // The offset changes while it is applied. Revert must take off the 15 that was put on and
        // not the current zero, and a second Revert must do nothing.
        offset.offset = Vector2.Zero;
        offset.Revert();
        offset.Revert();
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);

        offset.Apply();
        // The same the other way round: Apply added nothing, so Revert must not subtract the new
        // 3, 3 and end at 2, 2.
        offset.offset = new Vector2(3, 3);
        offset.Revert();
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);
        Assert.False(offset.applied);
    }
}
