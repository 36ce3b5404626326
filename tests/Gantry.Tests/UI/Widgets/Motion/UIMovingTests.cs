/*
 * Checks UIMoving from its pure progress function up to whole moves on a MotionScene. Each test
 * starts a move, steps the host by tenths of a second and reads the element's place back as a
 * viewport point rounded to three places. Moves may end on a fixed point, a UI element or a world
 * object, and the finish counter shows when a move is over, whether it ran out, was stopped, was
 * replaced or could not start.
 */
using System.Numerics;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.UI.Widgets.Motion;

namespace Gantry.Tests.UI.Widgets.Motion;

/// <summary>Moves in viewport space, stepped in tenths of a second, with the finish and update callbacks counted.</summary>
public sealed class UIMovingTests : IDisposable
{
    /// <summary>
    /// The two points are half a viewport apart on one line, so a progress p puts the element at X
    /// = 0.25 + 0.5 * p.
    /// </summary>
    private static readonly Vector2 Left = new(0.25f, 0.5f), Right = new(0.75f, 0.5f);

    private readonly MotionScene scene = new();
    private readonly RectTransform item;
    private readonly UIMoving mover;
    private readonly List<float> updates = [];
    private int finishes;

    /// <summary>
    /// The element begins at the canvas centre, viewport (0.5, 0.5), which is where a MoveTo
    /// without a start point sets out from.
    /// </summary>
    public UIMovingTests()
    {
        item = scene.Element("Item", 0, 0);
        mover = item.SceneObject.AddComponent<UIMoving>();
    }

    public void Dispose() => scene.Dispose();

    private void Finished() => finishes++;

    /// <summary>
    /// Loop keeps the part past the last whole run, 1.25 to 0.25. PingPong turns back on odd runs,
    /// so 1.5 is half way home and 2.25 a quarter into the next run out. Zero duration gives
    /// progress 1 but is not finished, however much time has passed.
    /// </summary>
    public static TheoryData<float, float, ClipWrapMode, float, bool> Progresses => new()
    {
        // elapsed, duration, wrap -> progress, finished
        { 0.5f, 1, ClipWrapMode.Once, 0.5f, false },
        { 1.2f, 1, ClipWrapMode.Once, 1, true },
        { 1.2f, 1, ClipWrapMode.Default, 1, true },
        { 1.25f, 1, ClipWrapMode.Loop, 0.25f, false },
        { 1.5f, 1, ClipWrapMode.PingPong, 0.5f, false },
        { 2.25f, 1, ClipWrapMode.PingPong, 0.25f, false },
        { 3f, 1, ClipWrapMode.ClampForever, 1, true },
        { 5f, 0, ClipWrapMode.Once, 1, false },
    };

    [Theory]
    [MemberData(nameof(Progresses))]
    public void Progress_follows_the_wrap_mode_past_the_duration(float elapsed, float duration, ClipWrapMode wrap, float progress, bool finished)
    {
        var (got, done) = UIMoving.ProgressAt(elapsed, duration, wrap);
        Assert.Equal((progress, finished), (MathF.Round(got, 4), done));
    }

    [Fact]
    public void A_single_run_ends_on_its_end_point_and_calls_finish_once()
    {
        mover.MoveFromTo(Left, Right, 1, Finished, updates.Add);

        scene.Host.Step(5);
        Assert.Equal(0.5f, MotionScene.Viewport(item).X, 2);
        // Brings the total to 1.3 s, past the end, so a finish called again on a later frame would
        // be counted.
        scene.Host.Step(8);

        Assert.Equal(Right, MotionScene.Viewport(item));
        Assert.Equal(1, finishes);
        Assert.False(mover.isPlaying);
        Assert.Equal(1f, updates[^1]);
        // Equal to its own sorted copy, so progress never falls from one update to the next.
        Assert.True(updates.SequenceEqual(updates.Order()));
    }

    [Fact]
    public void With_reset_the_element_goes_back_to_its_start_when_the_move_ends()
    {
        mover.resetWhenFinish = true;
        mover.MoveTo(Right, 0.5f, Finished);

        // Runs 0.8 s for a 0.5 s move, leaving frames after the end in which the element must stay
        // at its start.
        scene.Host.Step(8);

        Assert.Equal(new Vector2(0.5f, 0.5f), MotionScene.Viewport(item));
        Assert.Equal(1, finishes);
    }

    [Fact]
    public void A_ping_pong_runs_until_stopped_then_stays_where_it_is()
    {
        mover.wrapMode = ClipWrapMode.PingPong;
        mover.MoveFromTo(Left, Right, 1, Finished);

        // 1.5 s is half way back, X 0.5; five more steps complete the return to Left. Neither turn
        // counts as a finish.
        scene.Host.Step(15);
        Assert.Equal((0.5f, 0), (MotionScene.Viewport(item).X, finishes));
        scene.Host.Step(5);
        Assert.Equal(Left.X, MotionScene.Viewport(item).X, 3);
        Assert.True(mover.isPlaying);

        // Goes 0.3 s into the next run out, so Stop catches the element between its ends. Stop
        // calls finish once and leaves the element there.
        scene.Host.Step(3);
        mover.Stop();
        var stoppedAt = MotionScene.Viewport(item);
        scene.Host.Step(5);

        Assert.Equal(1, finishes);
        Assert.Equal(stoppedAt, MotionScene.Viewport(item));
    }

    [Fact]
    public void A_second_move_finishes_the_first_before_it_starts()
    {
        var order = new List<string>();
        mover.MoveFromTo(Left, Right, 1, () => order.Add("first"));
        scene.Host.Step(3);

        // The first move is only 0.3 s old. Its finish is called inside this call, which is why
        // the list is checked before another step.
        mover.MoveTo(new Vector2(0.5f, 0.9f), 1, () => order.Add("second"));
        Assert.Equal(["first"], order);
        scene.Host.Step(12);

        Assert.Equal(["first", "second"], order);
        Assert.Equal(new Vector2(0.5f, 0.9f), MotionScene.Viewport(item));
    }

    [Fact]
    public void The_path_is_eased_by_its_code_or_by_its_curve()
    {
        mover.ease = EaseCode.InQuad;
        mover.MoveFromTo(Left, Right, 1);
        scene.Host.Step(5);
        // InQuad squares the progress: 0.5 becomes 0.25, giving X = 0.375.
        Assert.Equal(0.25f + 0.5f * 0.25f, MotionScene.Viewport(item).X, 2);

        mover.interpMethod = UIMoving.InterpMethod.Curve;
        // The curve is already at 1 by half time, so five steps reach Right. The InQuad ease is
        // still set and would give 0.375, which shows that the curve replaces it.
        mover.curve = new AnimationCurve([new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 1)]);
        mover.MoveFromTo(Left, Right, 1);
        scene.Host.Step(5);
        Assert.Equal(0.75f, MotionScene.Viewport(item).X, 2);
    }

    [Fact]
    public void An_end_element_that_moves_is_reached_where_it_is_at_the_end()
    {
        var bag = scene.Element("Bag", 300, 200);
        mover.MoveToUI(bag, 1, Finished);

        // The bag moves before each step and the loop ends on the finish, so the two places are
        // compared with no bag movement in between. The limit of 20 keeps a move that never ends
        // from hanging the test.
        for (var i = 0; i < 20 && finishes == 0; i++)
        {
            bag.AnchoredPosition += new Vector2(-20, -10);
            scene.Host.Step();
        }

        Assert.Equal(1, finishes);
        // Below 100 means at least eleven shifts of 20 from 300, so the bag ended far from where
        // the move was aimed at first.
        Assert.True(bag.AnchoredPosition.X < 100);
        Assert.Equal(MotionScene.Viewport(bag), MotionScene.Viewport(item));
    }

    [Fact]
    public void A_world_end_is_followed_through_the_main_camera()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0, 0, 10);
        mover.MoveToWorld(target, 1, Finished);

        // Nine shifts take the target to (3.6, 1.8, 10). It then rests while three more steps
        // carry the move past its end.
        for (var i = 0; i < 9; i++)
        {
            target.Position += new Vector3(0.4f, 0.2f, 0);
            scene.Host.Step();
        }
        var seen = scene.MainCamera.WorldToViewportPoint(target.Position);
        scene.Host.Step(3);

        Assert.Equal(1, finishes);
        // The target is seen by the main camera and the element by the UI camera, so viewport
        // coordinates are what the two have in common.
        Assert.Equal(new Vector2(MathF.Round(seen.X, 3), MathF.Round(seen.Y, 3)), MotionScene.Viewport(item));
        Assert.True(seen.X > 0.6f);
    }

    [Fact]
    public void A_move_without_a_camera_logs_once_calls_finish_and_does_not_move()
    {
        var loose = new SceneObject("Loose", withRect: true);
        var stray = loose.AddComponent<UIMoving>();
        // Without this camera neither move can start: the stray has no parent, and the other has a
        // canvas parent but no camera. Each still calls finish, hence the count of 2.
        scene.Canvas.WorldCamera = null;

        stray.MoveTo(Right, 1, Finished);
        mover.MoveTo(Right, 1, Finished);
        scene.Host.Step(12);

        Assert.Equal(2, finishes);
        Assert.Equal(Vector3.Zero, loose.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, item.LocalPosition);
        Assert.Equal(
            ["Cannot find camera or parent transform, camera:null parent: null", "Cannot find camera or parent transform, camera:null parent: Canvas"],
            scene.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_move_without_duration_sits_at_its_end_until_stopped()
    {
        // Progress is 1 from the start but never reported as finished, so only Stop brings the
        // finish callback.
        mover.MoveFromTo(Left, Right, 0, Finished);
        scene.Host.Step(20);

        Assert.Equal((Right, 0, true), (MotionScene.Viewport(item), finishes, mover.isPlaying));
        mover.Stop();
        Assert.Equal(1, finishes);
    }
}
