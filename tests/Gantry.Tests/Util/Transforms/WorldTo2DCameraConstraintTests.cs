/*
 * Checks where a UI element lands when it follows a world point, by comparing its position with
 * one computed independently of the constraint. The constructor wires one follower to two cameras
 * and a target, and a test then sets a mode, places the target with Seen, runs ForceUpdate or a
 * host frame, and compares the element with OnUI. Seen goes from viewport to world through the
 * world camera, while OnUI goes from viewport to the UI plane by plain arithmetic, so the same
 * viewport numbers can be used on both sides.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Util.Transforms;

namespace Gantry.Tests.Util.Transforms;

/// <summary>
/// A UI element kept over a world point: the main camera at the origin looking along +z, the UI
/// camera orthographic (size 5) far off at (100, 0, 0), a 16:9 screen, on-screen range 0..1.
/// </summary>
public sealed class WorldTo2DCameraConstraintTests : IDisposable
{
    private const float PlaneDistance = 0.4f;
    private const float OrthoSize = 5;
    private static readonly Vector3 UICameraPosition = new(100, 0, 0);

    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the target's scene object
    /// is created. Keep it first.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera world;
    private readonly Camera ui;
    private readonly Transform target = new SceneObject("Target").Transform;
    private readonly WorldTo2DCameraConstraint follower;

    public WorldTo2DCameraConstraintTests()
    {
        // The 16/9 factor in OnUI comes from this size, so the two must change together.
        host.Application.Screen.UpdateSize(1600, 900);
        world = new SceneObject("World").AddComponent<Camera>();
        ui = new SceneObject("UI").AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = OrthoSize;
        ui.Transform.Position = UICameraPosition;
        follower = new SceneObject("Element").AddComponent<WorldTo2DCameraConstraint>();
        follower.targetCamera = world;
        follower.orthoCamera = ui;
        follower.canvasPlaneDistance = PlaneDistance;
        follower.SetTarget(target);
    }

    public void Dispose() => host.Dispose();

    private Transform Element => follower.Transform;

    /// <summary>Where the UI camera shows a viewport point, worked out by hand from its size and the screen's aspect.</summary>
    private static Vector3 OnUI(float x, float y) =>
        UICameraPosition + new Vector3((x - 0.5f) * 2 * OrthoSize * 16 / 9f, (y - 0.5f) * 2 * OrthoSize, PlaneDistance);

    /// <summary>
    /// The depth is the distance in front of the world camera. Points taken at the same depth
    /// differ only sideways, which lets a test subtract two of them to get a world offset.
    /// </summary>
    private Vector3 Seen(float x, float y, float depth = 10) => world.ViewportToWorldPoint(new Vector3(x, y, depth));

    /// <summary>
    /// The four off-screen modes differ for a target at x 1.5: AutoHide hides the element,
    /// Constrain clamps it to 1, Limit leaves it where it was but visible, and DoNothing places it
    /// at 1.5, outside the screen. Constrain clamps per axis, so (0.3, -0.2) becomes (0.3, 0).
    /// </summary>
    public static TheoryData<OFFSCREEN_MODE, float, float, float, float, bool> Targets => new()
    {
        // mode, target viewport x and y, expected element viewport x and y (NaN: not moved), hidden
        { OFFSCREEN_MODE.AutoHide, 0.5f, 0.5f, 0.5f, 0.5f, false },
        { OFFSCREEN_MODE.AutoHide, 0.25f, 0.75f, 0.25f, 0.75f, false },
        { OFFSCREEN_MODE.AutoHide, 1.5f, 0.5f, float.NaN, float.NaN, true },
        { OFFSCREEN_MODE.Constrain, 1.5f, 0.5f, 1f, 0.5f, false },
        { OFFSCREEN_MODE.Constrain, 0.3f, -0.2f, 0.3f, 0f, false },
        { OFFSCREEN_MODE.Limit, 1.5f, 0.5f, float.NaN, float.NaN, false },
        { OFFSCREEN_MODE.DoNothing, 1.5f, -0.25f, 1.5f, -0.25f, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_element_goes_over_its_target_or_does_what_its_off_screen_mode_says(OFFSCREEN_MODE mode, float x, float y, float uiX, float uiY, bool hidden)
    {
        follower.offScreenMode = mode;
        // The chained assignment keeps the starting position for the rows that expect no move. It
        // lies far from the UI camera, so an unwanted placement can't pass for staying put.
        var before = Element.Position = new Vector3(-7, -7, -7);
        target.Position = Seen(x, y);

        follower.ForceUpdate();

        // NaN is tested with IsNaN because it compares unequal even to itself.
        AssertNear(float.IsNaN(uiX) ? before : OnUI(uiX, uiY), Element.Position);
        Assert.Equal((hidden, hidden ? Vector3.Zero : Vector3.One), (follower.IsHiddenOffscreen, Element.LocalScale));
    }

    [Fact]
    public void A_target_behind_the_world_camera_is_off_screen_and_pinned_on_its_own_side()
    {
        follower.offScreenMode = OFFSCREEN_MODE.Constrain;
        // A plain perspective divide by the negative depth would mirror x and send this point to
        // the left edge. It lies to the right of the camera, so the expected viewport x is 1, with
        // y at the middle because its height is 0.
        target.Position = new Vector3(30, 0, -10);

        follower.ForceUpdate();

        AssertNear(OnUI(1, 0.5f), Element.Position);
    }

    [Fact]
    public void A_hidden_element_comes_back_with_its_own_scale_unless_its_owner_hides_it_by_scale()
    {
        follower.offScreenMode = OFFSCREEN_MODE.AutoHide;
        Element.LocalScale = new Vector3(2, 2, 1);
        target.Position = Seen(2, 2);
        follower.ForceUpdate();
        // The second update runs while the scale is already zero. If it saved that zero as the
        // element's own scale, the return to (2, 2, 1) below would fail.
        follower.ForceUpdate();
        target.Position = Seen(0.5f, 0.5f);
        follower.ForceUpdate();
        var back = Element.LocalScale;

        target.Position = Seen(-1, 0.5f);
        follower.ForceUpdate();
        // Set while the element is hidden: coming back on screen must then clear the hidden flag
        // but leave the scale at zero.
        follower.scaleHide = true;
        target.Position = Seen(0.5f, 0.5f);
        follower.ForceUpdate();

        Assert.Equal((new Vector3(2, 2, 1), Vector3.Zero, false), (back, Element.LocalScale, follower.IsHiddenOffscreen));
    }

    [Fact]
    public void An_element_hidden_off_screen_then_disabled_shows_again_once_re_enabled_over_a_target_on_screen()
    {
        follower.offScreenMode = OFFSCREEN_MODE.AutoHide;
        target.Position = Seen(2, 2);
        follower.ForceUpdate();
        // Disabling happens while the scale is zero, so the later update has to bring back the
        // scale of one from before the hiding.
        follower.Enabled = false;
        follower.Enabled = true;
        target.Position = Seen(0.5f, 0.5f);
        follower.ForceUpdate();

        Assert.Equal((false, Vector3.One), (follower.IsHiddenOffscreen, Element.LocalScale));
    }

    [Fact]
    public void Thresholds_widen_the_screen_and_offsets_shift_the_point_in_world_or_viewport_units()
    {
        follower.offScreenMode = OFFSCREEN_MODE.AutoHide;
        // A viewport x of 3 is far outside 0..1, yet with this range AutoHide places the element
        // there instead of hiding it.
        follower.offscreenThreasholdW = new Vector2(-1, 11);
        target.Position = Seen(3, 0.5f);
        follower.ForceUpdate();
        var wide = Element.Position;

        follower.offsetMode = WorldTo2DCameraConstraint.OffsetViewportSpace;
        // Added to the viewport point (0.5, 0.5) this gives (0.6, 0.3). The z of 5 must not reach
        // the result, which stays at the canvas plane distance.
        follower.offset = new Vector3(0.1f, -0.2f, 5);
        target.Position = Seen(0.5f, 0.5f);
        follower.ForceUpdate();
        var viewportShifted = Element.Position;

        follower.offsetMode = WorldTo2DCameraConstraint.OffsetWorldSpace;
        // The target still stands at Seen(0.5, 0.5), so adding this world difference lands it
        // exactly on Seen(0.75, 0.5).
        follower.offset = Seen(0.75f, 0.5f) - Seen(0.5f, 0.5f);
        follower.ForceUpdate();

        AssertNear(OnUI(3, 0.5f), wide);
        AssertNear(OnUI(0.6f, 0.3f), viewportShifted);
        AssertNear(OnUI(0.75f, 0.5f), Element.Position);
    }

    [Fact]
    public void Without_a_target_the_element_follows_the_scripted_point_or_goes_back_or_stays()
    {
        var holder = new SceneObject("Placed");
        // Set before the component is added, since this is the position that ReturnToDefault is
        // expected to bring back after the scripted point has moved the element.
        holder.Transform.Position = new Vector3(1, 2, 3);
        var placed = holder.AddComponent<WorldTo2DCameraConstraint>();
        placed.targetCamera = world;
        placed.orthoCamera = ui;
        placed.canvasPlaneDistance = PlaneDistance;
        placed.SetTarget(null);
        placed.noTargetMode = ConstraintNoTargetMode.SetByScript;
        placed.position = Seen(0.25f, 0.5f);
        placed.ForceUpdate();
        var scripted = placed.Transform.Position;

        placed.noTargetMode = ConstraintNoTargetMode.ReturnToDefault;
        placed.ForceUpdate();
        var returned = placed.Transform.Position;

        placed.noTargetMode = ConstraintNoTargetMode.DoNothing;
        // Moved by hand to a place no other mode would give, so DoNothing is shown to leave the
        // element alone.
        placed.Transform.Position = Vector3.One;
        placed.ForceUpdate();

        AssertNear(OnUI(0.25f, 0.5f), scripted);
        Assert.Equal((new Vector3(1, 2, 3), Vector3.One, null), (returned, placed.Transform.Position, placed.target));
    }

    [Fact]
    public void A_null_or_destroyed_transform_keeps_the_target_there_was()
    {
        var gone = new SceneObject("Gone").Transform;
        // The transform is taken before its object is destroyed, so SetTarget receives a reference
        // that is not null but belongs to a dead object.
        Engine.Core.EngineObject.DestroyNow(gone.SceneObject);

        follower.SetTarget(null);
        follower.SetTarget(gone);

        Assert.Same(target, follower.target);
    }

    [Theory]
    [InlineData(WorldTo2DCameraConstraint.UpdateEveryFrame)]
    [InlineData(WorldTo2DCameraConstraint.UpdateLate)]
    [InlineData(WorldTo2DCameraConstraint.UpdateBeforeLayout)]
    public void Each_update_mode_places_the_element_within_the_frame_until_it_is_disabled(int mode)
    {
        follower.updateMode = mode;
        target.Position = Seen(0.25f, 0.25f);
        // No ForceUpdate here: the frame itself has to run the placement, through whichever hook
        // the mode selects.
        host.Step();
        var followed = Element.Position;

        // The target moves after the disabling, so a hook that stayed connected would show as a
        // changed position.
        follower.Enabled = false;
        target.Position = Seen(0.75f, 0.75f);
        host.Step();

        AssertNear(OnUI(0.25f, 0.25f), followed);
        AssertNear(followed, Element.Position);
    }

    [Fact]
    public void Switching_away_from_the_layout_hook_stops_it_placing_twice()
    {
        follower.updateMode = WorldTo2DCameraConstraint.UpdateBeforeLayout;
        // Leaving the layout mode must also drop its hook. If it stayed registered, the step below
        // would move the element to the target's place even though the follower is disabled,
        // instead of leaving it at zero.
        follower.updateMode = WorldTo2DCameraConstraint.UpdateEveryFrame;
        follower.Enabled = false;
        target.Position = Seen(0.75f, 0.75f);
        host.Step();

        AssertNear(Vector3.Zero, Element.Position);
    }

    /// <summary>
    /// Compares by distance because the viewport round trip is done in floats around x = 100, where
    /// exact equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
