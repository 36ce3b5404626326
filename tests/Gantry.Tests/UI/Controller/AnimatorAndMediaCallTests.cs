/*
 * Drives a window controller's animator, video and drag card calls from Lua and checks their
 * effect on the engine objects. The constructor opens a plain window and publishes its controller
 * as the Lua global c, which the scripts call. AddAnimator hangs animators with known curves under
 * that window, so a position tells which state has been applied. Nil arguments and objects without
 * the needed component are passed on purpose, and the fixture's error list must then stay empty.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Media;
using Gantry.Util.Components;

namespace Gantry.Tests.UI.Controller;

/// <summary>A hidden window's animators frozen and restored, state plays, videos and drag cards, driven from Lua.</summary>
public sealed class AnimatorAndMediaCallTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly UIController controller;

    public AnimatorAndMediaCallTests()
    {
        controller = fixture.OpenWindow(UIContent.PlainWindow);
        fixture.Lua.SetPath("c", controller);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>An animator on a new child of the window, playing a loop that moves x by 10 a second, then a state that moves y.</summary>
    private Animator AddAnimator(string name, bool enabled = true, bool keep = false, bool active = true)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(controller.CachedTransform, false);
        child.SetActive(active);
        var animator = child.AddComponent<Animator>();
        // Pop starts at y = 7, a value Idle never writes, so reading 7 proves that Pop's first
        // frame was applied.
        animator.States =
        [
            new AnimatorState { Name = "Idle", Clip = new AnimationClip(1f, 30f, ClipWrapMode.Loop, [new AnimationCurveBinding("", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10))]) },
            new AnimatorState { Name = "Pop", Clip = new AnimationClip(1f, 30f, ClipWrapMode.Once, [new AnimationCurveBinding("", "localPosition.y", AnimationCurve.Linear(0, 7, 1, 9))]) },
        ];
        animator.KeepStateOnDisable = keep;
        animator.Enabled = enabled;
        return animator;
    }

    [Fact]
    public void Two_pauses_then_a_resume_give_back_what_the_first_pause_found()
    {
        var running = AddAnimator("Running");
        var off = AddAnimator("Off", enabled: false);
        var hidden = AddAnimator("Hidden", active: false);
        fixture.Host.Step(3);

        fixture.Run("c:PauseAnimatorUpdate()");
        var frozenAt = running.SceneObject.Transform.LocalPosition.X;
        fixture.Host.Step(3);
        // This pause finds the running animator already disabled and keeping its state. If it
        // recorded those values over the first ones, the resume would leave the animator off.
        fixture.Run("c:PauseAnimatorUpdate()");

        Assert.Equal(frozenAt, running.SceneObject.Transform.LocalPosition.X);
        // Pausing disables the animator and makes it keep its state, so that it can go on from its
        // pose later.
        Assert.Equal((false, true), (running.Enabled, running.KeepStateOnDisable));
        Assert.Equal((false, false), (off.Enabled, off.KeepStateOnDisable));
        // An animator on an inactive object is passed over, so both of its settings stay as they
        // were.
        Assert.Equal((true, false), (hidden.Enabled, hidden.KeepStateOnDisable));

        // One resume undoes both pauses, so pauses are not counted.
        fixture.Run("c:ResumeAnimatorUpdate()");
        fixture.Host.Step();

        Assert.Equal((true, false), (running.Enabled, running.KeepStateOnDisable));
        Assert.True(running.SceneObject.Transform.LocalPosition.X > frozenAt, "the resumed animator goes on from its pose");
        Assert.Equal((false, false), (off.Enabled, off.KeepStateOnDisable));
        Assert.Equal((true, false), (hidden.Enabled, hidden.KeepStateOnDisable));

        // With nothing paused any more, a further resume must change nothing.
        fixture.Run("c:ResumeAnimatorUpdate()");
        Assert.True(running.Enabled);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_state_play_applies_its_first_frame_at_once_and_an_object_without_animator_is_left_alone()
    {
        var animator = AddAnimator("Popper");
        fixture.Lua.SetPath("popper", animator.SceneObject);
        fixture.Lua.SetPath("bare", controller.CachedGameObject);

        fixture.Run("c:PlayUIStateAnimator(popper, 'Pop') c:PlayUIStateAnimator(bare, 'Pop') c:PlayUIStateAnimator(nil, 'Pop')");

        Assert.True(animator.IsInState("Pop"));
        // No frame is stepped after the play, so the pose must come from the call itself: the
        // curve's value at time 0.
        Assert.Equal(7f, animator.SceneObject.Transform.LocalPosition.Y, 4);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_video_with_an_empty_path_only_hides_the_players_object()
    {
        var video = new SceneObject("Video", withRect: true);
        video.Transform.SetParent(controller.CachedTransform, false);
        fixture.Lua.SetPath("vp", video.AddComponent<UIVideoPlayer>());

        fixture.Run("c:PlayVideo(vp, '', function() called = true end) c:PlayVideo(nil, 'a.mp4', nil)");

        Assert.False(video.ActiveSelf);
        // The callback would set the global called; reading nil shows that it did not run.
        Assert.Null(fixture.Run("return called")[0]);
        Assert.Equal(1.0, fixture.Get<double>("c:GetPlaybackRate(vp)"));
    }

    [Fact]
    public void The_drag_card_is_added_once_on_the_windows_object()
    {
        var first = fixture.Run("return c:AddDragCom()")[0];

        Assert.Same(controller.CachedGameObject.GetComponent<DragCardObj>(), first);
        // A second call hands back the component already there, so repeated calls from Lua do not
        // stack cards.
        Assert.Same(first, fixture.Run("return c:AddDragCom()")[0]);
    }
}
