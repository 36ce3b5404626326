/*
 * Checks how a scroll view moves its content by drag, fling, wheel, normalized position and
 * scrollbar. NewScroll hangs content 2000 high from the top of a view 400 high, so
 * AnchoredPosition.Y is the distance scrolled: 0 at the top, 1600 at the bottom and negative when
 * pulled past the top. The tests send pointer input through the fixture, step the host and read
 * that position along with the velocity. They start from the default movement, which springs back,
 * and change inertia or movement type before any input.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.Widgets;

public class ScrollRectTests
{
    [Fact]
    public void A_flung_content_glides_on_slowing_down_and_stops()
    {
        using var ui = new UIFixture();
        var scroll = NewScroll(ui, out var content);

        // Drags up by 40 px per move and lets go while still moving, which is what leaves a
        // velocity behind.
        ui.Drag(new Vector2(300, 150), new Vector2(300, 190), new Vector2(300, 230), new Vector2(300, 270), new Vector2(300, 310));
        var released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 500, $"velocity {scroll.Velocity.Y}");

        var steps = new List<float>();
        var last = released;
        ui.Host.StepUntil(() =>
        {
            steps.Add(content.AnchoredPosition.Y - last);
            last = content.AnchoredPosition.Y;
            return scroll.Velocity == Vector2.Zero;
        });

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Compares neighbouring steps from the second on; the small tolerance absorbs float
        // rounding in positions of several hundred.
        Assert.True(steps.Skip(1).Zip(steps.Skip(2)).All(pair => pair.Second <= pair.First + 1e-3f), "each step is no longer than the one before");
        Assert.True(content.AnchoredPosition.Y > released + 100);
        var stopped = content.AnchoredPosition.Y;
        ui.Host.Step(30);
        Assert.Equal(stopped, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Content_pulled_past_its_end_resists_and_springs_back_once_let_go()
    {
        using var ui = new UIFixture();
        var scroll = NewScroll(ui, out var content);
        // Without inertia the release leaves no glide, so the movement back after it comes from
        // the spring alone.
        scroll.Inertia = false;

        ui.MoveTo(new Vector2(300, 300));
        ui.Press();
        ui.MoveTo(new Vector2(300, 250));
        ui.MoveTo(new Vector2(300, 100));
        var pulled = content.AnchoredPosition.Y;
        // The pointer went down 200 px from a content already at its top. A position between -199
        // and -1 means that the content followed, but by less than the pointer.
        Assert.InRange(pulled, -199, -1);
        ui.Release();

        ui.Host.Step(30);
        Assert.InRange(content.AnchoredPosition.Y, -1f, 0f);
        Assert.True(ui.Host.StepUntil(() => MathF.Abs(content.AnchoredPosition.Y) < 0.01f, maxFrames: 300));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_its_end_and_the_wheel_moves_it_by_the_sensitivity()
    {
        using var ui = new UIFixture();
        var scroll = NewScroll(ui, out var content);
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.ScrollSensitivity = 50;

        ui.Drag(new Vector2(300, 300), new Vector2(300, 250), new Vector2(300, 100));
        Assert.Equal(0f, content.AnchoredPosition.Y);

        ui.MoveTo(new Vector2(300, 300));
        ui.Mouse.TurnWheel(-2);
        ui.Host.Step();
        // Two notches down at a sensitivity of 50 move the content 100. The five notches up that
        // follow would reach 100 - 250 = -150, which is clamped to 0.
        Assert.Equal(100f, content.AnchoredPosition.Y);
        ui.Mouse.TurnWheel(5);
        ui.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_normalized_position_the_scrollbar_and_the_changed_event_agree()
    {
        using var ui = new UIFixture();
        var scroll = NewScroll(ui, out var content);
        var bar = UIFixture.Add<Scrollbar>("Bar", ui.Canvas.Transform, 500, 100, 20, 400);
        var handle = UIFixture.Add<Image>("Handle", bar.Transform, 0, 0, 0, 0).RectTransform;
        bar.HandleRect = handle;
        bar.Direction = BarDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        var changes = new List<Vector2>();
        // Lets the view and the bar settle before listening, so that changes holds just the event
        // caused by the assignment below.
        ui.Host.Step(2);
        scroll.OnValueChanged.AddListener(changes.Add);

        scroll.VerticalNormalizedPosition = 0.25f;
        ui.Host.Step();
        // Normalized 1 is the top, so 0.25 lies (1 - 0.25) × 1600 = 1200 down. The bar's size is
        // the visible share, 400 / 2000 = 0.2.
        Assert.Equal(1200f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.2f, bar.Size, 3);
        Assert.Equal(0.25f, bar.Value, 3);
        Assert.Equal(0.25f, changes.Single().Y, 3);

        bar.Value = 1;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        scroll.StopMovement();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>A 400 x 400 vertical scroll view at (100, 100) over content 2 000 high, hung from the view's top.</summary>
    private static ScrollRect NewScroll(UIFixture ui, out RectTransform content)
    {
        var scroll = UIFixture.Add<ScrollRect>("Scroll View", ui.Canvas.Transform, 100, 100, 400, 400);
        scroll.SceneObject.AddComponent<Image>();
        scroll.SceneObject.AddComponent<RectClip>();
        scroll.Horizontal = false;
        content = UIFixture.Add<Image>("Content", scroll.Transform, 0, 0, 0, 2000).RectTransform;
        // Anchored to the view's top edge and stretched over its width, with the pivot at the top
        // left. The position is reset last because anchors and pivot change what it is measured
        // from.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        ui.Host.Step();
        return scroll;
    }
}
