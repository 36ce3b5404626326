/*
 * Checks how a playhead moves through a clip of a given length under each wrap mode. A move
 * changes Position and leaves in Spans the stretches of the clip it covered, which the tests read
 * back together with the sample time. The cases cover ordinary moves over several passes as well
 * as deltas and lengths that are huge or not finite.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;

namespace Gantry.Engine.Tests.Animation;

public class PlayheadTests
{
    // A frame's move of a looping clip used to walk every pass it crossed: an infinite speed never
    // ended, a huge one took minutes, and NaN left the position NaN (or, ping-pong, never ended).
    [Theory]
    [InlineData(float.NaN, ClipWrapMode.Loop)]
    [InlineData(float.PositiveInfinity, ClipWrapMode.Loop)]
    [InlineData(float.NegativeInfinity, ClipWrapMode.Loop)]
    [InlineData(1e30f, ClipWrapMode.Loop)]
    [InlineData(-1e30f, ClipWrapMode.Loop)]
    [InlineData(float.NaN, ClipWrapMode.PingPong)]
    [InlineData(float.PositiveInfinity, ClipWrapMode.PingPong)]
    [InlineData(1e30f, ClipWrapMode.PingPong)]
    [InlineData(float.NaN, ClipWrapMode.Once)]
    public async Task A_move_by_a_huge_or_non_finite_delta_ends_at_once_inside_the_clip(float delta, ClipWrapMode mode)
    {
        var playhead = new Playhead { Position = 0.25f };
        // The move runs on a pool thread, so one that never ends fails the test with a timeout
        // after ten seconds instead of hanging the run.
        await Task.Run(() => playhead.Move(delta, 1f, mode)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.InRange(playhead.SampleTime(1f, mode), 0f, 1f);
        // The upper bound shows that a huge delta does not record one span per pass.
        Assert.InRange(playhead.Spans.Count, 1, 20);
    }

    [Fact]
    public void A_clip_whose_length_is_not_a_number_counts_as_empty()
    {
        var playhead = new Playhead();
        Assert.True(playhead.Move(0.1f, float.NaN, ClipWrapMode.Once));
        Assert.Equal(0f, playhead.Position);
        playhead.Move(0.1f, float.NaN, ClipWrapMode.PingPong);
        Assert.Equal(0f, playhead.Position);
    }

    [Fact]
    public void A_move_across_a_few_passes_still_walks_each_of_them()
    {
        var playhead = new Playhead();
        playhead.Move(2.5f, 1f, ClipWrapMode.Loop);
        // A delta of 2.5 over a length of 1 splits into two full passes and a half, and the
        // position stays at that half.
        Assert.Equal([(0f, 1f, true), (0f, 1f, true), (0f, 0.5f, true)], playhead.Spans);
        Assert.Equal(0.5f, playhead.Position, 5);
    }
}
