/*
 * Runs a FlyIconPool through its Lua calls and checks how many cells fly, when they start and how
 * often the end callback runs. The constructor builds a sample coin, hands it to the pool together
 * with a root for the flying cells, and installs a callback that counts into the Lua global
 * `ends`. The tests adjust the sample's timings, show an item, step the host, and then read the
 * pool's counters and the cells under ContentRoot.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Fly;

namespace Gantry.Tests.UI.Widgets.Fly;

/// <summary>
/// Coins flown by a pool from Lua in frames of 1/16 s: each cell fades in for 1/8 s, flies for
/// 1/2 s and fades out for 1/8 s, and the next may start 1/4 s after it.
/// </summary>
public sealed class FlyIconPoolTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly FlyIconPool pool;
    private readonly FlyIconCell sample;

    public FlyIconPoolTests()
    {
        // A sixteenth is exact in binary and divides the sample's times evenly: fades of 2 frames,
        // a flight of 8 and a spawn delay of 4. Frame counts in the tests therefore do not drift
        // by rounding.
        fixture.Host.FrameDelta = 1f / 16f;
        var sampleObject = new SceneObject("Coin", withRect: true);
        // The sample stays inactive and outside ContentRoot, so the searches for flying cells do
        // not find it.
        sampleObject.SetActive(false);
        sampleObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        sample = sampleObject.AddComponent<FlyIconCell>();
        (sample.FadeInDuration, sample.FlyTime, sample.FadeOutDuration, sample.SpawnDelay) = (0.125f, 0.5f, 0.125f, 0.25f);
        var root = new SceneObject("Flying", withRect: true);
        pool = new SceneObject("Pool", withRect: true).AddComponent<FlyIconPool>();
        (pool.CellSample, pool.ContentRoot) = (sampleObject, root.Transform);
        fixture.Lua.SetPath("pool", pool);
        // Init(1) makes the pool use FlyIconCell; the test that calls Init(0) gets FlyEffectCell
        // instead.
        fixture.Run("ends = 0 pool:Init(1) pool:SetEndCallback(function() ends = ends + 1 end)");
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    private List<FlyIconCell> Flying => pool.ContentRoot!.SceneObject.GetComponentsInChildren<FlyIconCell>().Where(cell => cell.IsPlaying).ToList();

    [Fact]
    public void A_burst_split_in_four_starts_a_cell_every_spawn_delay_lands_them_and_ends_once()
    {
        fixture.Run("pool:SetSplitNum(4) pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(100, 40) })");
        var startFrames = new List<int>();
        var wasPlaying = new Dictionary<FlyIconCell, bool>();
        var halfway = false;
        // A cell needs 2 + 8 + 2 = 12 frames and the fourth starts at most 15 frames after the
        // first, so 40 frames cover the whole burst.
        for (var frame = 0; frame < 40; frame++)
        {
            fixture.Host.Step();
            // Inactive cells are looked at too, so that a landed cell is noted as not playing. If
            // the pool reuses it for a later part of the burst, that second start is counted as
            // well.
            foreach (var cell in pool.ContentRoot!.SceneObject.GetComponentsInChildren<FlyIconCell>(includeInactive: true))
            {
                if (cell.IsPlaying && !wasPlaying.GetValueOrDefault(cell)) startFrames.Add(frame);
                wasPlaying[cell] = cell.IsPlaying;
            }
            halfway |= Flying.Any(cell => cell.Transform.Position.X is > 10f and < 90f);
        }

        Assert.Equal(4, startFrames.Count);
        // The delay of 0.25 s is 4 frames; a fifth is allowed for the frame in which the wait is
        // found to be over.
        Assert.All(startFrames.Zip(startFrames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 4, 5));
        Assert.True(halfway, "a coin was seen between the start and the end");
        Assert.Equal(1, fixture.Get<int>("ends"));
        Assert.Equal((0, 0, true), (pool.CellCount, pool.QueuedCount, pool.ReadyForNext));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void The_fifty_first_item_waits_for_a_landing_and_then_reuses_that_cell()
    {
        (sample.SpawnDelay, sample.FlyTime) = (0f, 10f);
        fixture.Run("pool:SetSplitNum(51) pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(100, 0), scale = '2' })");
        // 120 frames are 7.5 s, less than the 10 s flight, so no cell has landed yet and the last
        // item must still be queued.
        fixture.Host.Step(120);

        Assert.Equal((FlyIconPool.MaxPoolSize, 1), (pool.CellCount, pool.QueuedCount));
        Assert.Equal(new Vector3(2f), Flying[0].Transform.LocalScale);

        // The first landings come a little after 10 s, about 164 frames from the start, well
        // within the 400 allowed here.
        fixture.Host.StepUntil(() => pool.QueuedCount == 0, 400);
        // The count has not grown, so the queued item took over a landed cell. The burst is not
        // over while that cell flies, hence no end callback yet.
        Assert.Equal(FlyIconPool.MaxPoolSize, pool.CellCount);
        Assert.Equal(0, fixture.Get<int>("ends"));
    }

    /// <summary>
    /// An empty scale string counts as 1. A missing startPos, a startPos that is a number, and a
    /// scale that is no number each cause the item to be skipped.
    /// </summary>
    [Theory]
    [InlineData("{ startPos = Vector2(5, 5), endPos = Vector2(5, 5) }", true, 1f)]
    [InlineData("{ startPos = Vector2(0, 0), endPos = Vector2(9, 0), scale = '' }", true, 1f)]
    [InlineData("{ startPos = Vector2(0, 0), endPos = Vector2(9, 0), scale = 0.5 }", true, 0.5f)]
    [InlineData("{ endPos = Vector2(9, 0) }", false, 0f)]
    [InlineData("{ startPos = Vector2(0, 0), endPos = Vector2(9, 0), scale = 'big' }", false, 0f)]
    [InlineData("{ startPos = 3, endPos = Vector2(9, 0) }", false, 0f)]
    public void Items_fly_at_their_scale_with_a_finite_time_or_are_skipped_with_a_warning(string item, bool flies, float scale)
    {
        // Set for all the cases, so the flight time is also checked with NeedRandom on where start
        // and end are the same point, (5, 5).
        sample.NeedRandom = true;
        fixture.Run($"pool:ShowFlyItem({item})");
        fixture.Host.Step();

        if (flies)
        {
            var cell = Assert.Single(Flying);
            Assert.Equal(new Vector3(scale), cell.Transform.LocalScale);
            Assert.True(float.IsFinite(cell.realFlyTime) && cell.realFlyTime > 0f);
            Assert.Empty(fixture.Log.Warnings);
        }
        else
        {
            Assert.Empty(Flying);
            Assert.Contains(fixture.Log.Warnings, entry => entry.Message.Contains("an item was skipped"));
        }
    }

    [Fact]
    public void Clearing_mid_burst_leaves_the_pool_ready_and_a_stop_can_tell_the_end()
    {
        // Five seconds are 80 frames, so after one step the pool is still waiting with two parts
        // to go. Clear has to end that wait too, or the next burst could not start a cell in the
        // following step.
        sample.SpawnDelay = 5f;
        fixture.Run("pool:SetSplitNum(3) pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");
        fixture.Host.Step();
        Assert.False(pool.ReadyForNext);

        fixture.Run("pool:Clear() pool:SetSplitNum(1) pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");
        fixture.Host.Step();
        Assert.Single(Flying);

        // StopFly(true) runs the end callback and StopFly(false) does not, which makes one end in
        // total.
        fixture.Run("pool:StopFly(true) pool:StopFly(false)");
        Assert.Equal((1, 0, 0), (fixture.Get<int>("ends"), pool.CellCount, pool.QueuedCount));
    }

    [Theory]
    [InlineData("landing")]
    [InlineData("pool:StopFly(true)")]
    public void A_burst_the_end_callback_starts_flies_and_a_stop_inside_it_calls_no_second_end(string ending)
    {
        sample.SpawnDelay = 0f;
        // The callback stops the pool from within itself, which must not call it again, and on the
        // first end it starts a new burst. That burst has to survive the ending that is still in
        // progress, whether it came from a landing or from StopFly.
        fixture.Run("""
            pool:SetEndCallback(function()
              ends = ends + 1
              pool:StopFly(true)
              if ends == 1 then pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) }) end
            end)
            pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })
            """);
        fixture.Host.Step();
        if (ending != "landing") fixture.Run(ending);
        fixture.Host.StepUntil(() => fixture.Get<int>("ends") == 1, 40);

        fixture.Host.Step();
        Assert.Single(Flying);
        fixture.Host.StepUntil(() => fixture.Get<int>("ends") == 2, 40);
        // Four more frames after the second end would show a third call if there were one.
        fixture.Host.Step(4);
        Assert.Equal((2, 0), (fixture.Get<int>("ends"), pool.CellCount));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_free_cell_of_the_other_kind_is_passed_over()
    {
        // The sample now carries both kinds of cell, so the same object serves Init(1) and
        // Init(0).
        sample.SceneObject.AddComponent<FlyEffectCell>().FlyTime = 0.5f;
        sample.SpawnDelay = 0f;
        fixture.Run("pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");
        fixture.Host.Step();
        // The second cell flies for 30 s and keeps the burst from ending, which would bring
        // CellCount back to 0. After the 16 frames below, the first cell has landed and is free
        // while this one is still in the air.
        sample.FlyTime = 30f;
        fixture.Run("pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");
        fixture.Host.Step(16);
        Assert.Equal(2, pool.CellCount);

        fixture.Run("pool:Init(0) pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");
        fixture.Host.Step();

        // The free cell was used as a FlyIconCell, so the pool makes a third one for the
        // FlyEffectCell.
        Assert.Equal(3, pool.CellCount);
        Assert.Single(pool.ContentRoot!.SceneObject.GetComponentsInChildren<FlyEffectCell>(), cell => cell.IsPlaying);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_landing_coin_plays_its_landing_clip_before_it_fades_out()
    {
        var clips = sample.SceneObject.AddComponent<LegacyAnimation>();
        clips.PlayAutomatically = false;
        // The clip lasts 1 s, far longer than the fade-out of 0.125 s, so it is still running when
        // the test looks at it on arrival.
        clips.StoredClips = [new AnimationClip(1f, 30f, ClipWrapMode.Once, [new AnimationCurveBinding("", "localScale.y", AnimationCurve.Linear(0, 1, 1, 2))], name: "Land")];
        sample.SceneObject.AddComponent<UIAni>();
        sample.FlyEndAnim = "Land";
        fixture.Run("pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");

        fixture.Host.Step();
        var coin = Assert.Single(Flying);
        var clip = coin.GetComponent<LegacyAnimation>()!;
        Assert.False(clip.IsPlaying("Land"));

        Assert.True(fixture.Host.StepUntil(() => coin.Transform.Position.X >= 10f, 40));
        // The coin still counts as playing at its end point, as the clip and the fade-out belong
        // to its flight.
        Assert.True(clip.IsPlaying("Land") && coin.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pool_that_cannot_make_a_cell_says_so_once_and_drops_the_burst(bool sampleWithoutCell)
    {
        if (sampleWithoutCell) pool.CellSample = new SceneObject("Plain", withRect: true);
        else pool.CellSample = null;
        fixture.Run("pool:SetSplitNum(3) pool:ShowFlyItem({ startPos = Vector2(0, 0), endPos = Vector2(10, 0) })");
        // Three parts at a delay of 4 frames would all have been tried within 30 frames, so an
        // error for each part would show up as more than one.
        fixture.Host.Step(30);

        Assert.Single(fixture.Errors);
        Assert.Equal((0, 0, true), (pool.CellCount, pool.QueuedCount, pool.ReadyForNext));
    }
}
