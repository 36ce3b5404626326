/*
 * Checks where an EffectController puts its effect when it is mounted on a model's node, flown to
 * a target or stretched as a link. The constructor builds one scene for all tests, with the effect
 * under a parent of its own, so each test sees what a placement call changes and what it leaves.
 * SetNormalEffect and SetFlyEffect place the effect at once; following a moving model or target
 * happens on frames stepped after TurnOn.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.Tests.Effect;

/// <summary>Placing effects on a model fixture: a "Model" at (1, 0, 0) turned 90° about y, with a "Hand" one unit above it.</summary>
public sealed class EffectPlacementTests : IDisposable
{
    /// <summary>
    /// Taken in the turned hand's space, this offset points another way than world z, so an offset
    /// applied in the wrong space shows up in the position.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 0, 1);
    private static readonly Vector3 Rotate = new(0, 90, 0);

    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly Transform model;
    private readonly Transform hand;
    private readonly Transform before;
    private readonly EffectController effect;

    public EffectPlacementTests()
    {
        FrameworkTypes.Register();
        model = new SceneObject("Model").Transform;
        model.SetPositionAndRotation(new Vector3(1, 0, 0), Rotations.Euler(0, 90, 0));
        hand = new SceneObject("Hand").Transform;
        hand.SetParent(model, keepWorldPose: false);
        hand.LocalPosition = new Vector3(0, 1, 0);
        before = new SceneObject("Before").Transform;
        effect = new SceneObject("Fx").AddComponent<EffectController>();
        effect.Transform.SetParent(before, keepWorldPose: false);
        // The odd position, the scale of 2 and the separate parent let a mount type that leaves
        // these alone be told from one that resets them.
        effect.Transform.LocalPosition = new Vector3(5, 5, 5);
        effect.Transform.LocalScale = new Vector3(2, 2, 2);
        // Long enough that the effect does not end by itself during the steps of a test.
        effect.LifeTime = 100;
        // Used by mount type 3: the centre (0, 0, 10) plus the offset (0, 0, 1) gives the expected
        // (0, 0, 11).
        effect.SetWorldCenter(new Vector3(0, 0, 10));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// What the effect hangs from after the call; None is compared with a null parent.
    /// </summary>
    public enum Parent { Hand, Before, None }

    /// <summary>
    /// Types 5 to 8 and the unlisted -1 expect the effect to stay where it was. Type 3 is also
    /// marked false but does move, to the world point, and the test picks it out by its number.
    /// </summary>
    public static TheoryData<int, Parent, bool> MountTypes => new()
    {
        // type, parent afterwards, placed at the hand's point at the offset (else left or at the world point)
        { 0, Parent.Hand, true },
        { 1, Parent.None, true },
        { 2, Parent.Before, true },
        { 3, Parent.Before, false },
        { 4, Parent.Hand, true },
        { 5, Parent.Before, false },
        { 6, Parent.Before, false },
        { 7, Parent.Before, false },
        { 8, Parent.Before, false },
        { 9, Parent.Before, true },
        { 10, Parent.Hand, true },
        { -1, Parent.Before, false },
    };

    [Theory]
    [MemberData(nameof(MountTypes))]
    public void Each_mount_type_places_the_effect_on_the_model_with_its_parent_and_pose(int mountType, Parent parent, bool atHand)
    {
        // Read before the mount, since the rows that expect no move compare with it.
        var untouched = effect.Transform.Position;
        effect.SetNormalEffect(model, "Hand", Offset, Rotate, mountType, Vector3.Zero);

        var expectedParent = parent switch { Parent.Hand => hand, Parent.Before => before, _ => null };
        Assert.Same(expectedParent, effect.Transform.Parent);
        var expected = atHand ? hand.TransformPoint(Offset) : mountType == 3 ? new Vector3(0, 0, 11) : untouched;
        AssertNear(expected, effect.Transform.Position);
        // These types reset the scale from 2 to 1. The others are not checked for scale.
        if (mountType is >= 0 and <= 4 or 9 or 10) AssertNear(Vector3.One, effect.Transform.LocalScale);
        // Type 0 ends without local rotation even though Rotate asks for 90 degrees about y.
        if (mountType == 0) Assert.Equal(Quaternion.Identity, effect.Transform.LocalRotation);
    }

    [Fact]
    public void A_locked_rotation_mount_keeps_its_world_rotation_while_the_model_turns_and_the_plain_mount_turns_with_it()
    {
        var plain = new SceneObject("Plain").AddComponent<EffectController>();
        plain.LifeTime = 100;
        effect.SetNormalEffect(model, "Hand", Offset, Rotate, (int)MOUNTTYPE.DynamicNoRotate, Vector3.Zero);
        plain.SetNormalEffect(model, "Hand", Offset, Rotate, (int)MOUNTTYPE.Dynamic, Vector3.Zero);
        effect.TurnOn();
        plain.TurnOn();

        // The model turns from 90 to 200 degrees after both mounts, so one frame separates the
        // effect that keeps its world rotation from the one that turns along. The locked effect
        // still has to follow the hand's position.
        model.Rotation = Rotations.Euler(0, 200, 0);
        host.Step();

        AssertNear(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(Rotate)), effect.Transform.Forward);
        AssertNear(model.Forward, plain.Transform.Forward);
        AssertNear(hand.TransformPoint(Offset), effect.Transform.Position);
    }

    /// <summary>
    /// The flight runs from the hand at (1, 1, 0) to the target plus its offset, (10, 1, 0), in 1
    /// s.
    /// </summary>
    [Fact]
    public void A_flying_effect_arcs_above_the_line_and_ends_at_its_target()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(10, 0, 0);
        effect.Transform.SetParent(null);
        effect.SetFlyEffect(model, target, "Hand", "", Vector3.Zero, new Vector3(0, 1, 0), height: 2, radian: 1, flyTime: 1, targetIsEnd: false);
        AssertNear(new Vector3(1, 1, 0), effect.Transform.Position);
        effect.TurnOn();

        host.Step(5);
        // Half-way through, the straight line would still be at height 1, so anything above 1.4
        // comes from the arc.
        Assert.True(effect.Transform.Position.Y > 1.4f, $"mid-flight height {effect.Transform.Position.Y}");
        // Moving the target in mid-flight shows that the end point is read again on later frames.
        // Eleven steps in all make 1.1 s, past the flight time, so the effect has arrived.
        target.Position = new Vector3(10, 0, 4);
        host.Step(6);

        AssertNear(new Vector3(10, 1, 4), effect.Transform.Position);
    }

    /// <summary>
    /// The line is a child of the effect and gets two points in world space. Both nodes move after
    /// TurnOn, so the points match only if a frame rewrites them: the second becomes (4, 0, 8) plus
    /// the offset (0, 1, 0).
    /// </summary>
    [Fact]
    public void A_link_stretches_its_line_between_both_nodes_every_frame()
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.Transform.SetParent(effect.Transform, keepWorldPose: false);
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(0, 0, 8);
        effect.SetLinkEffect(model, end, "Hand", "", Vector3.Zero, new Vector3(0, 1, 0), targetIsEnd: false, useWorldPos: false);
        effect.TurnOn();
        Assert.Equal((2, true), (line.PositionCount, line.UseWorldSpace));

        model.Position = new Vector3(-3, 0, 0);
        end.Position = new Vector3(4, 0, 8);
        host.Step();

        AssertNear(hand.Position, line.GetPosition(0));
        AssertNear(new Vector3(4, 1, 8), line.GetPosition(1));
    }

    /// <summary>
    /// Allows a distance of 0.001, because rotated and parented positions carry float rounding that
    /// an exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
