/*
 * Drives two tweens on one object, a delayed move and a looping scale, and checks their values
 * after a known number of frames. The constructor builds both entries with AutoPlay off, so
 * nothing runs until a test calls PlayAllDotween. Since a frame lasts 0.125 seconds, four steps
 * are half a second, and expected values follow from even progress between start and end.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Util;

namespace Gantry.Tests.Util;

/// <summary>Playing and resetting every tween of an authored tween component, in frames of an eighth of a second.</summary>
public sealed class TweenAnimationPlayTests : IDisposable
{
    private readonly HeadlessHost host = new(0.125f);
    private readonly Transform moved = new SceneObject("moved").Transform;
    private readonly TweenAnimation animation;

    public TweenAnimationPlayTests()
    {
        animation = moved.SceneObject.AddComponent<TweenAnimation>();
        animation.AutoPlay = false;
        animation.Entries =
        [
            new TweenAnimationEntry { Kind = TweenAnimationKind.LocalMove, EndValue = new Vector4(8, 0, 0, 0), Duration = 1f, Delay = 0.5f, Ease = 1 },
            new TweenAnimationEntry { Kind = TweenAnimationKind.Scale, EndValue = new Vector4(3, 3, 3, 0), Duration = 0.5f, Ease = 1, Loops = 3 },
        ];
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Forwards_from_the_start_plays_every_tween_and_gives_the_longest_delay_plus_one_pass()
    {
        // The move starts from where the object stands when played, so it runs from -1 to 8 rather
        // than from 0.
        moved.LocalPosition = new Vector3(-1, 0, 0);
        // The move decides the result: 0.5 of delay plus 1 of duration.
        Assert.Equal(1.5f, animation.PlayAllDotween(isForward: true, isForceFromStart: true, isFastSkip: false, useUnscaledTime: true));

        // A stopped time scale shows that the tweens run on unscaled time.
        Time.TimeScale = 0f;
        host.Step(6);
        // Six frames are 0.75 seconds, 0.25 of them after the delay: -1 + 9 * 0.25 = 1.25. The
        // scale is one and a half passes in, so halfway from 1 to 3.
        Assert.Equal(new Vector3(1.25f, 0, 0), moved.LocalPosition);
        Assert.Equal(2f, moved.LocalScale.X, 4);
    }

    [Fact]
    public void Backwards_from_the_end_returns_each_tween_to_its_start_without_unscaled_time()
    {
        Assert.Equal(1.5f, animation.PlayAllDotween(isForward: false, isForceFromStart: true, isFastSkip: false, useUnscaledTime: true));
        // Starting backwards from the end puts the object there at once, before a frame has run.
        Assert.Equal(new Vector3(8, 0, 0), moved.LocalPosition);
        // The unscaled flag was passed as true, but playing backwards doesn't apply it.
        Assert.All(animation.Tweens, tween => Assert.False(tween.IgnoreTimeScale));

        host.Step(4);
        // Half a second takes the move from 8 to 4, so no delay is waited for at the end.
        Assert.Equal(new Vector3(4, 0, 0), moved.LocalPosition);
        host.Step(4);
        Assert.Equal((Vector3.Zero, Vector3.One), (moved.LocalPosition, moved.LocalScale));
    }

    [Fact]
    public void A_fast_skip_only_jumps_and_a_reset_rewinds_delays_included()
    {
        // The skip returns 0 as there is nothing to wait for. The second it jumps leaves out the
        // delay; with it counted, the move would be at 4.
        Assert.Equal(0f, animation.PlayAllDotween(isForward: true, isForceFromStart: false, isFastSkip: true, useUnscaledTime: false));
        // One second in: the move is at its end, the scale at the start of its third pass.
        Assert.Equal((new Vector3(8, 0, 0), 1f), (moved.LocalPosition, moved.LocalScale.X));
        host.Step(4);
        Assert.Equal(new Vector3(8, 0, 0), moved.LocalPosition);

        animation.ResetAllDotween();
        Assert.Equal((Vector3.Zero, Vector3.One), (moved.LocalPosition, moved.LocalScale));
        animation.PlayAllDotween(isForward: true, isForceFromStart: false, isFastSkip: false, useUnscaledTime: false);
        // This half second is used up by the rewound delay. Had the reset kept the delay as spent,
        // the move would already be at 4.
        host.Step(4);
        Assert.Equal(Vector3.Zero, moved.LocalPosition);

        Assert.Equal(0f, animation.PlayAllDotween(isForward: false, isForceFromStart: false, isFastSkip: true, useUnscaledTime: false));
        Assert.Equal(Vector3.Zero, moved.LocalPosition);
        // Both calls are extension methods, so a null component reaches them and gives 0 or does
        // nothing.
        Assert.Equal(0f, ((TweenAnimation?)null).PlayAllDotween(true, true, false, false));
        ((TweenAnimation?)null).ResetAllDotween();
    }
}
