/*
 * Plays and reverses three showcase actions directly, without a view or a switch around them: one
 * toggles an object, one runs a clip and one tweens a transform. The node arguments are null, so
 * these calls depend on the action's own fields and the cut flag alone. Where an action takes
 * time, the fixture's host is stepped before the result is read.
 */
using System.Numerics;
using Gantry.Cameras.Showcase;
using Gantry.Engine.Scene;
using Gantry.Tests.UI;

namespace Gantry.Tests.Cameras.Showcase;

/// <summary>What each action does when played and reversed, on frames of a sixtieth of a second; "ui/test/slide.anim" moves x from 0 to 10 in one second.</summary>
public sealed class NodeActionTests : IDisposable
{
    private const string Slide = "ui/test/slide.anim";
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>Before each call the target is set the other way, so a call that does nothing shows.</summary>
    [Theory]
    [InlineData(false, false, false, true, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(false, true, false, false, true)]
    public void An_activation_shows_on_entering_and_hides_on_leaving_swapped_by_revert_and_one_way_when_asked(bool revert, bool onWay, bool onlyDoPlay, bool playActs, bool reverseActs)
    {
        var target = new SceneObject("Target");
        var action = new SceneObject("Node").AddComponent<NodeActionActivation>();
        (action.go, action.revert, action.onWay, action.onlyDoPlay) = (target, revert, onWay, onlyDoPlay);

        target.SetActive(revert);
        action.DoPlay(null, null, false);
        // With revert the target starts active and playing hides it. The rows with onWay let one
        // direction act: playing if onlyDoPlay is set, otherwise reversing.
        Assert.Equal(playActs ? !revert : revert, target.ActiveSelf);

        target.SetActive(!revert);
        action.DoReverse(null, null, false);
        Assert.Equal(reverseActs ? revert : !revert, target.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, true, 10f)]
    [InlineData(-1f, true, 0f)]
    [InlineData(1f, false, 5f)]
    public void An_animation_action_plays_its_clip_or_in_a_cut_poses_it_at_the_end_its_speed_heads_for(float speed, bool cut, float x)
    {
        var player = new SceneObject("Player");
        // The start at x = 3 matches none of the expected values, so a pose that was not applied
        // can't pass.
        player.Transform.LocalPosition = new Vector3(3, 0, 0);
        var action = new SceneObject("Node").AddComponent<NodeActionAnimation>();
        (action._playerCache, action.pathForward, action.clipForwardSpeed) = (player, Slide, speed);

        action.DoPlay(null, null, cut);
        if (!cut) fixture.Host.Step(30);

        // Without a cut, 30 frames are half of the one-second clip, hence x = 5. One frame moves x
        // by about 0.17, so the tolerance of 0.3 allows for one frame of difference.
        Assert.Equal(x, player.Transform.LocalPosition.X, 0.3f);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_pose_action_tweens_to_its_pose_over_its_duration_and_with_revert_only_on_leaving()
    {
        var moved = new SceneObject("Moved").Transform;
        var action = new SceneObject("Node").AddComponent<NodeActionSyncTransInfo>();
        (action.trans, action.position, action.rotation, action.scale, action.duration) = (moved, new Vector3(4, 0, 0), new Vector3(0, 90, 0), new Vector3(2), 0.5f);

        action.DoPlay(null, null, false);
        // 15 of the 30 frames in 0.5 s bring x halfway to 4. The 20 that follow overrun the end by
        // 5 frames, so the pose must also hold there.
        fixture.Host.Step(15);
        Assert.Equal(2f, moved.LocalPosition.X, 0.2f);
        fixture.Host.Step(20);
        Assert.Equal((new Vector3(4, 0, 0), new Vector3(2)), (moved.LocalPosition, moved.LocalScale));
        Assert.Equal(90f, moved.LocalEulerAngles.Y, 0.01f);

        (action.revert, action.duration, action.position) = (true, 0f, Vector3.Zero);
        action.DoPlay(null, null, false);
        Assert.Equal(4f, moved.LocalPosition.X);
        action.DoReverse(null, null, false);
        // With a duration of 0 the pose is set inside the call, so no step is needed before
        // reading it.
        Assert.Equal(Vector3.Zero, moved.LocalPosition);
    }
}
