/*
 * Moves and turns an entity by direct calls on its movement component and checks positions and
 * model yaw after a counted number of frames. The entity starts at (1, 1), and eight frames make
 * one second, so most expected values can be worked out by hand. The model is a child of the
 * entity, and turns show as its local yaw. Move curves are added by GiveModelMoveCurves only where
 * a case asks for them, and the walk-shooting test builds an object of its own that shares just
 * the host.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Entity.Movement;
using Gantry.Runtime;
using static Gantry.Tests.Entity.WalledSquare;

namespace Gantry.Tests.Entity;

/// <summary>Scripted moves, turns, the distance recorder and walk-shooting, on the entity of <see cref="WalledSquare"/> facing +z.</summary>
public sealed class ScriptedMoveTests : IDisposable
{
    // Slow at both ends: 0.25 at half time, 1 at the end.
    private static readonly AnimationCurve EaseIn = new([new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 2, 2)]);
    // Out and back: 1 at half time, 0 at both ends.
    private static readonly AnimationCurve Bump = new([new CurveKey(0, 0, 0, 0), new CurveKey(0.5f, 1, 0, 0), new CurveKey(1, 0, 0, 0)]);

    private readonly WalledSquare world = new();
    private readonly Transform model = new SceneObject("Model").Transform;

    public ScriptedMoveTests()
    {
        FrameworkTypes.Register();
        // The model takes over the entity's pose with no offset, so its local yaw is its deviation
        // from the entity's heading and starts at 0.
        model.SetParent(world.Entity.Transform, keepWorldPose: false);
    }

    public void Dispose() => world.Dispose();

    private Vector3 Position => world.Entity.Transform.Position;

    private float ModelYaw => WrapDegrees(model.LocalEulerAngles.Y);

    /// <summary>
    /// Brings an angle into -180 up to but not including 180, so that a yaw read as 270 compares as
    /// -90: floor(450 / 360) is 1, and 270 - 360 = -90. An angle of 180 becomes -180.
    /// </summary>
    private static float WrapDegrees(float v) => v - MathF.Floor((v + 180f) / 360f) * 360f;

    /// <summary>An animator on the model whose state "Dash" carries the move curves: a forward ease-in and a rightward bump; its run start speed curve eases in too.</summary>
    private void GiveModelMoveCurves()
    {
        var animator = model.SceneObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController
        {
            StoredLayers = [new AnimatorLayer { Name = AnimatorLayer.BaseLayerName, States = [new AnimatorState { Name = "Dash", Behaviours = ["CilpMoveConfig", "MoveCurveEditor"] }] }],
        };
        // Assert.Single both checks that the state yields exactly one such behaviour and returns
        // it. The StateName set below must equal the state passed to startMoveTo for the curves to
        // be used.
        var config = Assert.Single(animator.GetBehaviours<CilpMoveConfig>());
        (config.StateName, config.Forward, config.Right) = ("Dash", EaseIn, Bump);
        Assert.Single(animator.GetBehaviours<MoveCurveEditor>()).StartSpeedCurve = EaseIn;
    }

    [Fact]
    public void A_turning_model_leaves_an_effect_locked_to_a_world_rotation_as_it_was_and_the_model_component_is_found_below_it()
    {
        var effect = new SceneObject("Glow").AddComponent<Gantry.Effect.EffectController>();
        effect.Transform.SetParent(model, keepWorldPose: false);
        effect.SetKeepStaticRota(Vector3.UnitX);
        var locked = effect.Transform.Rotation;
        var aux = model.SceneObject.AddComponent<Gantry.Entity.Models.ModelAux>();

        // From (1, 1) the point lies 90 degrees to the right, so the turn takes one second at 90
        // degrees a second, and four frames stop it half way.
        world.Movement.RotateTo(P(2, 1), 90);
        world.Host.Step(4);

        // Makes sure the model really is in mid-turn; otherwise the effect would keep its rotation
        // without being locked.
        Assert.NotEqual(0f, ModelYaw, 1);
        // The dot product of two unit quaternions is 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(locked, effect.Transform.Rotation) > 0.9999f, $"{effect.Transform.EulerAngles}");
        Assert.Same(aux, world.Movement.ModelAux);
    }

    [Theory]
    // no state curves: straight along forward, on the end point at the end
    [InlineData("", "", 0f, 0f, 1f, 2f, 3f)]
    [InlineData("Dash", "", 0f, 0f, 1f, 2f, 3f)]
    // the state's curves: forward eased in and scaled to the end point, a bump to the right on the way
    [InlineData("Dash", "", 0f, 0f, 2f, 1.5f, 3f, true)]
    [InlineData("Dash", "RunStart", 0f, 0f, 1f, 1.5f, 3f, true)]
    // kinematic forward motion needs both a speed and an acceleration, and goes as far as they take it
    [InlineData("", "", 2f, 0f, 1f, 2f, 3f)]
    [InlineData("", "", 2f, 4f, 1f, 2.5f, 5f)]
    public void A_curve_move_follows_its_curves_and_ends_exactly_at_its_duration(
        string state, string curveName, float v0, float a, float halfX, float halfZ, float endZ, bool withCurves = false)
    {
        if (withCurves) GiveModelMoveCurves();
        world.Movement.startMoveTo(1, 0, 3, 1f, state, v0, a, curveName);

        // Half of the one-second move. Forward covers 2 units: evenly, z is 1 + 1 = 2; eased in, 1
        // + 2 * 0.25 = 1.5, while the bump adds its full 1 to x. With speed 2 and acceleration 4
        // it is 1 + 2 * 0.5 + 0.5 * 4 * 0.25 = 2.5.
        world.Host.Step(4);
        Assert.Equal(new Vector3(halfX, 0, halfZ), Position);
        world.Host.Step(4);
        // The kinematic case ends at 1 + 2 + 0.5 * 4 = 5, beyond the requested z of 3, so the end
        // is taken from the case and not from the call.
        var end = P(1, endZ);
        Assert.Equal(end, Position);
        // Half a second past the duration, the entity must still stand on the end point.
        world.Host.Step(4);
        Assert.Equal(end, Position);
    }

    [Fact]
    public void A_straight_move_covers_its_velocity_times_its_time_then_holds_until_stopped()
    {
        world.Movement.startMoving(0, 0, 2, 0.3f);
        // Six frames are 0.75 s, and 0.3 s falls inside the third. The move must be cut there, at
        // 1 + 2 * 0.3 = 1.6, and not run on to a frame's end.
        world.Host.Step(6);
        Assert.Equal(1.6f, Position.Z, 5);

        // A last argument of 1 leaves the entity where it is and ignores the point; 0 puts it on
        // the point.
        world.Movement.stopMoving(9, 0, 9, 1);
        Assert.Equal(1.6f, Position.Z, 5);
        world.Movement.stopMoving(2, 0, 2, 0);
        Assert.Equal(P(2, 2), Position);
    }

    [Fact]
    public void A_scripted_move_may_leave_the_mesh_and_the_agent_takes_the_entity_back_once_it_stops()
    {
        world.Movement.startMoving(0, 2, 0, 0.5f);
        // Half a second at 2 units a second upwards ends one unit above the mesh, where a walk is
        // refused until the scripted move is stopped.
        world.Host.Step(6);
        Assert.Equal(new Vector3(1, 1, 1), Position);
        Assert.False(world.Movement.SimpleMoveToPos(9, 0, 9));

        // The zeros are not taken as a target: the entity comes down to the mesh below it, at (1,
        // 1), and can walk again.
        world.Movement.stopMoving(0, 0, 0, 1);
        Assert.Equal(P(1, 1), Position);
        Assert.True(world.Movement.SimpleMoveToPos(9, 0, 9));
    }

    [Fact]
    public void A_paused_scripted_move_holds_and_goes_on_after()
    {
        world.Movement.startMoving(0, 0, 2, 1f);
        world.Host.Step(2);
        world.Movement.PauseOn();
        world.Host.Step(3);
        Assert.Equal(P(1, 1.5f), Position);

        world.Movement.PauseOff();
        // Six frames were left of the move, a quarter second having run before the pause. Ten
        // would show an overshoot, or a move cut short by counting the pause.
        world.Host.Step(10);
        Assert.Equal(P(1, 3), Position);
    }

    [Fact]
    public void Turning_to_a_point_eases_the_model_back_from_the_deviation_by_a_sine_and_a_pause_is_left_out_of_its_clock()
    {
        // The point lies straight ahead of the entity, so there is no deviation to ease.
        world.Movement.RotateTo(P(1, 5), 90);
        Assert.Equal(0f, ModelYaw);

        world.Movement.RotateTo(P(2, 1), 90);
        // The point is 90 degrees to the right, so the model starts 90 degrees to the left of it
        // and eases back to 0 over one second.
        Assert.Equal(-90f, ModelYaw, 3);
        world.Host.Step(4);
        // Half way in time the sine has reached sin(45°), about 0.707, which leaves about -26.4
        // degrees, less than half of the turn.
        Assert.Equal(-90f * (1 - MathF.Sin(MathF.PI / 4)), ModelYaw, 2);
        world.Host.Step(4);
        Assert.Equal(0f, ModelYaw, 3);

        world.Movement.RotateTo(P(2, 1), 90);
        world.Host.Step(2);
        var held = ModelYaw;
        world.Movement.PauseOn();
        world.Host.Step(4);
        Assert.Equal(held, ModelYaw);
        world.Movement.PauseOff();
        // Two frames before the pause and five after make seven of the eight, leaving about -1.7
        // degrees; the next frame ends the turn. Had the pause counted, the turn would be over by
        // now.
        world.Host.Step(5);
        Assert.NotEqual(0f, ModelYaw, 3);
        world.Host.Step(1);
        Assert.Equal(0f, ModelYaw, 3);
    }

    [Theory]
    // the half turn (45 degrees at 90 a second) waits so as to end with the move
    [InlineData(1f, 0f)]
    // a move shorter than the turn: the turn starts at once
    [InlineData(0.25f, 31.82f)]
    public void A_start_turn_goes_half_way_and_ends_with_the_move_when_it_can(float moveTime, float yawAfterTwoFrames)
    {
        world.Movement.TurnToDirStart(90, 90, moveTime);

        // A quarter of a second. With a move of 1 s, the half-second turn has not begun; with one
        // of 0.25 s it is half way in time, at 45 * sin(45°) = 31.82.
        world.Host.Step(2);
        Assert.Equal(yawAfterTwoFrames, ModelYaw, 1);
        world.Host.Step(6);
        Assert.Equal(45f, ModelYaw, 3);
    }

    [Fact]
    public void The_recorder_measures_the_distance_walked_between_start_and_stop()
    {
        Assert.Equal(0f, world.Movement.GetMoveDistance());

        world.Movement.StartRecordMoveDistance();
        world.Movement.startMoving(0, 0, 2, 1f);
        // Ten frames outlast the one-second move, so the distance is 2 * 1 = 2 and does not depend
        // on the exact frame of its end.
        world.Host.Step(10);
        Assert.Equal(2f, world.Movement.StopRecordMoveDistance(), 4);

        // A move after the stop must leave the recorded distance at 2.
        world.Movement.startMoving(2, 0, 0, 1f);
        world.Host.Step(10);
        Assert.Equal(2f, world.Movement.GetMoveDistance(), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f)]
    public void A_walk_shooter_faces_its_target_and_splits_its_movement_into_forward_and_left(float stepX, float stepZ, float forward, float left)
    {
        var shooter = new SceneObject("Shooter");
        var animator = shooter.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController
        {
            StoredLayers = [new AnimatorLayer { Name = AnimatorLayer.BaseLayerName, States = [new AnimatorState { Name = "Walk" }] }],
            StoredParameters = [new AnimatorControllerParameter { Name = WalkShooter.ParamFB }, new AnimatorControllerParameter { Name = WalkShooter.ParamLR }],
        };
        var walk = shooter.AddComponent<WalkShooter>();
        // So far away that 20 units of sideways walking turn the shooter by only about 0.01
        // degrees, which keeps forward at +z in both cases.
        walk.Target = new Vector3(0, 0, 100_000);
        for (var i = 0; i < 20; i++)
        {
            // One unit a frame is 8 units a second, yet the parameters are expected to be 1 or -1:
            // they give the direction of the movement, not its speed. A step to +x is to the
            // right, hence left = -1.
            shooter.Transform.Position += new Vector3(stepX, 0, stepZ);
            world.Host.Step();
        }

        Assert.Equal(0f, WrapDegrees(shooter.Transform.EulerAngles.Y), 0);
        Assert.Equal((forward, left), (MathF.Round(animator.GetFloat(WalkShooter.ParamFB), 2), MathF.Round(animator.GetFloat(WalkShooter.ParamLR), 2)));
        // Disabling must clear both parameters, or the animator would go on showing a walk.
        walk.Enabled = false;
        Assert.Equal((0f, 0f), (animator.GetFloat(WalkShooter.ParamFB), animator.GetFloat(WalkShooter.ParamLR)));
    }
}
