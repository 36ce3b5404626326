/*
 * Plays clips and animator states through AnimationHelper from Lua and checks both the pose
 * reached and what the completion callback reports. The Lua function report(name) makes a callback
 * that appends the name and its result to one table, which Reports reads back as strings. A test
 * starts a play, steps the host over a stretch of game time and compares; nothing empties the
 * table on the way, so it shows the whole sequence of reports.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Resource.Loaders;
using Gantry.Tests.UI;

namespace Gantry.Tests.Entity;

/// <summary>
/// Plays driven from Lua through <c>AnimationHelper.Instance</c>, on frames of a sixtieth of a
/// second; "ui/test/slide.anim" is a one-second legacy clip moving x from 0 to 10.
/// </summary>
public sealed class AnimationHelperTests : IDisposable
{
    private const string Slide = "ui/test/slide.anim";

    private readonly WindowFixture fixture = new();

    /// <summary>
    /// Both are globals, so the chunks that tests run later can reach them. A callback made by
    /// report('back') adds "back true" or "back false".
    /// </summary>
    public AnimationHelperTests() => fixture.Run("reports = {} function report(name) return function(ok) reports[#reports + 1] = name .. ' ' .. tostring(ok) end end");

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Removing empty entries matters when nothing was reported: the joined text is then empty, and
    /// a plain split would give one empty string instead of no entries.
    /// </summary>
    private string[] Reports => [.. ((string)fixture.Run("return table.concat(reports, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>
    /// The name doubles as the Lua global that scripts use for the object, so it has to be a valid
    /// Lua identifier.
    /// </summary>
    private SceneObject Mover(string name)
    {
        var mover = new SceneObject(name);
        fixture.Lua.SetPath(name, mover);
        return mover;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    private void StepFor(float seconds) => fixture.Host.Step((int)MathF.Ceiling(seconds * 60f));

    [Fact]
    public void A_backwards_play_ends_on_the_first_pose_and_reports_true_once()
    {
        var mover = Mover("back");

        fixture.Run($"AnimationHelper.Instance:PlayAnimation(back, '{Slide}', report('back'), -1)");
        // Backwards, the clip starts at x = 10 and is about 5 half a second later; it ends at 0
        // after one second.
        StepFor(0.5f);
        Assert.InRange(mover.Transform.LocalPosition.X, 4f, 6f);
        StepFor(0.6f);
        // Another second past the end gives a repeated report time to appear.
        StepFor(1f);

        Assert.Equal(0f, mover.Transform.LocalPosition.X, 3);
        Assert.Equal(["back true"], Reports);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_play_at_double_speed_reports_at_the_clips_real_end()
    {
        Mover("fast");

        fixture.Run($"AnimationHelper.Instance:PlayAnimation(fast, '{Slide}', report('fast'), 2)");
        // At speed 2 the one-second clip lasts half a second: no report yet at 0.4, but one at
        // 0.6.
        StepFor(0.4f);
        Assert.Empty(Reports);
        StepFor(0.2f);

        Assert.Equal(["fast true"], Reports);
    }

    [Fact]
    public void A_new_play_reports_false_for_the_one_it_replaces_and_a_sample_poses_and_reports_in_the_next_frame()
    {
        var mover = Mover("twice");

        fixture.Run($"AnimationHelper.Instance:PlayAnimation(twice, '{Slide}', report('first'))");
        StepFor(0.2f);
        // The sample counts as a new play, so the first hears false within this call. Half a
        // second into the clip x is 5, and the pose is there at once, while the sample's own
        // report needs a frame.
        fixture.Run($"AnimationHelper.Instance:SampleAnimation(twice, '{Slide}', 0.5, report('sample'))");

        Assert.Equal(["first false"], Reports);
        Assert.Equal(5f, mover.Transform.LocalPosition.X, 3);
        fixture.Host.Step(2);
        Assert.Equal(["first false", "sample true"], Reports);
    }

    [Fact]
    public void A_state_play_on_an_object_without_animator_reports_false_at_the_end_of_that_frame()
    {
        Mover("plain");

        fixture.Run("AnimationHelper.Instance:PlayAnimatorState(plain, 'Idle', report('state'), 0)");
        // Even a play that cannot start answers after the call, so script code following it runs
        // before the callback does.
        Assert.Empty(Reports);
        fixture.Host.Step();

        Assert.Equal(["state false"], Reports);
    }

    [Fact]
    public void An_object_destroyed_mid_play_gets_no_report_and_the_clip_loader_is_given_back()
    {
        var mover = Mover("doomed");
        var probe = LoaderFactory.LoadAnimClip(Slide, LoaderMode.Sync)!;
        // The test's own reference is part of this count and keeps the loader there to be read
        // after the play has ended.
        var before = probe.RefCount;

        fixture.Run($"AnimationHelper.Instance:PlayAnimation(doomed, '{Slide}', report('doomed'))");
        Assert.Equal(before + 1, probe.RefCount);
        StepFor(0.3f);
        SceneObject.Destroy(mover);
        // Destroyed at 0.3 seconds, the play would have ended at 1; stepping past that would catch
        // a late report.
        StepFor(1f);

        Assert.Empty(Reports);
        Assert.Equal(before, probe.RefCount);
        LoaderFactory.ReleaseLoader(probe);
    }

    [Fact]
    public void A_controller_set_by_path_then_one_clip_swapped_wraps_it_in_an_override_that_keeps_the_other_clips()
    {
        var animator = Mover("rig").AddComponent<Animator>();
        fixture.Lua.SetPath("animator", animator);

        fixture.Run("AnimationHelper.Instance:SetAnimatorController(animator, 'ui/test/mover.asset')");
        // Setting the controller leaves it as it is; the wrapping comes with the first clip swap.
        var controller = Assert.IsType<AnimatorController>(animator.RuntimeAnimatorController);
        fixture.Run("AnimationHelper.Instance:SetAnimationClip(animator, 'slide', 'ui/test/grow.anim')");

        var swapped = Assert.IsType<AnimatorOverrideController>(animator.RuntimeAnimatorController);
        Assert.Equal("runtimeController", swapped.Name);
        Assert.Same(controller, swapped.RuntimeAnimatorController);
        Assert.Equal(["grow", "twinkle"], swapped.AnimationClips.Select(clip => clip.Name));
        // The state is asked for by its own name, which a clip swap leaves alone.
        fixture.Run("AnimationHelper.Instance:PlayAnimatorState(animator, 'Slide', report('state'), 0)");
        StepFor(0.6f);
        Assert.Equal(["state true"], Reports);
        Assert.Empty(fixture.Errors);
    }

    [Theory]
    [InlineData("ui/test/missing.anim", "holds no clip")]
    [InlineData("ui/test/stateonly.anim", "is not a legacy clip")]
    public void An_unknown_or_non_legacy_clip_starts_and_reports_nothing_with_one_warning_naming_it(string path, string warning)
    {
        Mover("idle");

        fixture.Run($"AnimationHelper.Instance:PlayAnimation(idle, '{path}', report('bad'))");
        // Longer than a one-second play would take. A clip that cannot be played leaves the
        // callback silent, whereas a missing animator reports false.
        StepFor(1.5f);

        Assert.Empty(Reports);
        Assert.Single(fixture.Log.Warnings, entry => entry.Message.Contains(path) && entry.Message.Contains(warning));
    }
}
