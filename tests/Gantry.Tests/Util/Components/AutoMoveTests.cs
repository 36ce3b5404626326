/*
 * Checks a component that moves or turns its object frame by frame: along a direction within
 * bounds, towards a target along a curve, or through a turn that can be undone. Each test creates
 * a headless host first, places a mover, gives one command and steps the host by hand. Nothing
 * moves between steps, so expected positions follow from the frame length and the number of steps.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Util.Components;

namespace Gantry.Tests.Util.Components;

public class AutoMoveTests
{
    /// <summary>
    /// The position is set before the component is added, so the mover starts from it.
    /// </summary>
    private static AutoMove MoverAt(Vector3 position)
    {
        var go = new SceneObject("Moved");
        go.Transform.Position = position;
        return go.AddComponent<AutoMove>();
    }

    // Bounds: x -5..5, y -5..5, z -5..5; one step of 0.5 per frame.
    [Theory]
    [InlineData(PosOffsetType.Right, 0f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(PosOffsetType.Right, -6f, 0f, 0f, -6f, 0f, 0f)]
    [InlineData(PosOffsetType.Left, 0f, 0f, 0f, -0.5f, 0f, 0f)]
    [InlineData(PosOffsetType.Left, 6f, 0f, 0f, 6f, 0f, 0f)]
    [InlineData(PosOffsetType.Forward, 0f, 0f, -6f, 0f, 0f, -6f)]
    [InlineData(PosOffsetType.Back, 0f, 0f, 0f, 0f, 0f, -0.5f)]
    [InlineData(PosOffsetType.Back, 0f, 0f, 6f, 0f, 0f, 6f)]
    [InlineData(PosOffsetType.Up, 0f, 0f, 0f, 0f, 0.5f, 0f)]
    [InlineData(PosOffsetType.Up, 0f, 6f, 0f, 0f, 6f, 0f)]
    [InlineData(PosOffsetType.Down, 0f, -6f, 0f, 0f, -6f, 0f)]
    [InlineData(PosOffsetType.None, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Direction_movement_steps_per_frame_unless_past_its_bound(PosOffsetType type, float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var move = MoverAt(new Vector3(x, y, z));
        // The rows pin which bound holds each direction. Right stays put at x = -6 and Left at x =
        // 6, Forward at z = -6 and Back at z = 6, while Up is held at y = 6 and Down at y = -6.
        move.SetMoveDirection(type, -5, 5, -5, 5, -5, 5, 0.5f);
        host.Step();

        Assert.Equal(new Vector3(ex, ey, ez), move.Transform.Position);
        // Being held at a bound, or having the direction None, does not end the movement; it lasts
        // until it is stopped.
        Assert.True(move.IsMoving());
    }

    [Fact]
    public void Directions_follow_the_given_axes_and_stop_moving_ends_them()
    {
        using var host = new HeadlessHost();
        var move = MoverAt(Vector3.Zero);
        // The first axis has length 2, yet a step of 1 moves Right by exactly 1 along z, so axes
        // are normalised. The second is too short to normalise and gives no movement, as the
        // Forward step below shows.
        move.SetDir(new Vector3(0, 0, 2), new Vector3(0.000001f, 0, 0), Vector3.UnitY);
        move.SetMoveDirection(PosOffsetType.Right, -5, 5, -5, 5, 1);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 1), move.Transform.Position);

        move.SetMoveDirection(PosOffsetType.Forward, -5, 5, -5, 5, 1);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 1), move.Transform.Position);

        move.StopMoving();
        Assert.False(move.IsMoving());
    }

    [Fact]
    public void Target_movement_follows_the_curve_and_ends_without_a_final_snap()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var move = MoverAt(Vector3.Zero);
        // At 0.25 s a frame, a 1 s move reaches x = 1, 2 and 3. The fourth frame reaches the full
        // time and ends the move without placing the object at 4.
        move.SetMoveTarget(new Vector3(4, 0, 8), 1);
        var xs = new List<float>();
        for (var frame = 0; frame < 5; frame++)
        {
            host.Step();
            xs.Add(move.Transform.Position.X);
        }

        Assert.Equal([1f, 2f, 3f, 3f, 3f], xs);
        Assert.Equal(new Vector3(3, 0, 6), move.Transform.Position);
        Assert.False(move.IsMoving());
    }

    [Fact]
    public void A_nil_curve_is_refused_where_it_is_set_and_the_movement_keeps_its_curve()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var move = MoverAt(Vector3.Zero);

        // The setter throws before storing anything, so the default curve remains: two frames
        // cover half the time and half the distance, 2 of 4.
        Assert.Throws<ArgumentNullException>(() => move.moveCurve = null!);
        move.SetMoveTarget(new Vector3(4, 0, 0), 1);
        host.Step(2);
        Assert.Equal(new Vector3(2, 0, 0), move.Transform.Position);
    }

    [Fact]
    public void Another_turn_is_ignored_until_the_turn_is_undone()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var move = MoverAt(Vector3.Zero);
        move.SetMoveRotate(new Vector3(0, 90, 0), 0.5f, new Vector3(0, 2, 0));
        // Ignored because the first turn has not been undone, so the object ends at 90 degrees and
        // height 2 instead of -90 and 4.
        move.SetMoveRotate(new Vector3(0, -90, 0), 0.5f, new Vector3(0, 4, 0));
        host.Step(10);
        Assert.Equal(90, move.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(2, move.Transform.LocalPosition.Y, 0.001f);

        // Takes effect without a frame, so the next turn is accepted straight away.
        move.RotateBackImmediately();
        Assert.Equal(Vector3.Zero, move.Transform.LocalPosition);
        move.SetMoveRotate(new Vector3(0, 45, 0), 0.5f, new Vector3(0, 1, 0));
        host.Step(10);
        Assert.Equal(45, move.Transform.LocalEulerAngles.Y, 0.01f);

        // This undo is played over frames, so the host must step before the position is back and
        // another turn can start.
        move.RotateBack();
        host.Step(10);
        Assert.Equal(0, move.Transform.LocalPosition.Y, 0.001f);
        move.SetMoveRotate(new Vector3(0, 30, 0), 0.5f, Vector3.Zero);
        host.Step(10);
        Assert.Equal(30, move.Transform.LocalEulerAngles.Y, 0.01f);
    }
}
