/*
 * Checks how a BulletScreen places comments on rows, delays or queues them, and takes them away
 * again. Tests add comments through a BulletFixture, step its host frame by frame, and compare the
 * bullets, rows and waiting queue with the expected state. The fixture is made on first use with
 * twelve rows, unless Use has already made one with another count. Sixty steps make one second, so
 * limits such as 60 * 30 are seconds times frames.
 */
using Gantry.Engine.Loop;
using Gantry.UI.Widgets.Comments;

namespace Gantry.Tests.UI.Widgets.Comments;

/// <summary>Comments flying on rows: placement, the wait behind a slower comment, the queue, hiding by type and narrowing the band.</summary>
public sealed class BulletScreenTests : IDisposable
{
    private const float DesignWidth = 1920;

    private BulletFixture? started;

    public void Dispose() => started?.Dispose();

    /// <summary>
    /// Touching this, or Screen, creates the default fixture, so a test that wants another row
    /// count must call Use first. Otherwise Use would replace a live fixture, and Dispose would
    /// release just the new one.
    /// </summary>
    private BulletFixture fixture => started ??= new BulletFixture();

    private BulletScreen Screen => fixture.Screen;

    /// <summary>Starts the test on a screen of that many rows instead of the default twelve.</summary>
    private void Use(int rows) => started = new BulletFixture(rows);

    [Fact]
    public void Rows_are_laid_out_over_the_band_with_durations_spread_around_the_default()
    {
        // Rows run downwards from -54 in steps of 81, so the twelfth sits at -54 - 81 * 11 = -945.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => -54f - 81 * i), Screen.RowInfos.Select(row => row.posY));
        // Despite the name, RowSpeeds holds durations: a larger value means a slower row.
        Assert.All(Screen.RowSpeeds, duration => Assert.InRange(duration, 12f, 18f));
        Assert.True(Screen.RowSpeeds.Distinct().Count() > 1);
    }

    [Fact]
    public void Twenty_comments_on_six_rows_all_fly_and_no_two_of_a_row_ever_overlap()
    {
        Use(rows: 6);
        for (var i = 0; i < 20; i++) fixture.Add(i % 3 == 0 ? $"comment {i} with a rather longer text" : $"c{i}");
        Assert.Equal(6, Screen.ShowingBullets.Count);
        Assert.Equal(14, Screen.WaitingComments.Count());

        // The texts are all different, so twenty entries in this set prove that each comment was
        // on screen at some frame.
        var flown = new HashSet<string>();
        for (var frame = 0; frame < 60 * 45 && (Screen.ShowingBullets.Count > 0 || Screen.WaitingComments.Any()); frame++)
        {
            fixture.Host.Step();
            foreach (var bullet in Screen.ShowingBullets) flown.Add(bullet.mEmojiText.text);
            for (var row = 0; row < 6; row++)
            {
                var bullets = fixture.Row(row);
                // Row sorts by X, so comparing each bullet's right edge with the next one's left
                // edge covers every pair in the row.
                for (var i = 1; i < bullets.Count; i++) Assert.True(bullets[i - 1].X + bullets[i - 1].Width <= bullets[i].X, $"row {row} overlaps at frame {frame}");
            }
            Assert.Equal(Screen.RowInfos.Count(r => r.available), Screen.AvaliableRawNum);
        }

        Assert.Equal(20, flown.Count);
        Assert.Empty(Screen.ShowingBullets);
        // One more frame lets removed objects leave the hierarchy. The children that remain are
        // bullets kept for reuse, no more than the cache's limit.
        fixture.Host.Step();
        Assert.Equal(BulletsCache.MaxCount, Screen.Transform.ChildCount);
    }

    /// <summary>
    /// A longer text flies faster, so it has to wait when it follows a short one. An equally fast
    /// or slower follower cannot catch up and starts at once.
    /// </summary>
    [Theory]
    [InlineData("a", "a much longer comment that flies faster", true)]
    [InlineData("a much longer comment that flies faster", "a", false)]
    [InlineData("same", "same", false)]
    public void A_faster_comment_behind_a_slower_one_waits_until_it_cannot_catch_up(string first, string second, bool waits)
    {
        Use(rows: 1);
        fixture.Add(first);
        fixture.StepUntilRowFree();
        var ahead = Screen.ShowingBullets.Single();

        fixture.Add(second);
        // preBullet is the last bullet placed on the row, even if it is still waiting to start and
        // so is missing from ShowingBullets.
        var behind = Screen.RowInfos[0].preBullet!;
        // The wait is the time the bullet ahead needs to bring its tail plus 15 units to the left
        // edge, less the time the follower's head needs to cross the screen. With the tail at 1785
        // and speed 150 that is 1800 / 150 = 12 seconds; a follower at 192 crosses in 10, so it
        // waits 2. A slower follower gives a negative result, which is raised to 0.
        var expectedWait = MathF.Max(0, (ahead.X + ahead.Width + 15) / ahead.speed - DesignWidth / behind.speed);
        var placedAt = Time.UnscaledElapsed;

        Assert.Equal(!waits, behind.IsShowing);
        if (!waits) return;
        // Makes sure the sample texts differ enough in speed; with a wait near zero the checks
        // below would prove little.
        Assert.True(expectedWait > 0.5f);
        Assert.Equal(placedAt + expectedWait, behind.nextShowTime, 3);
        Assert.True(fixture.Host.StepUntil(() => behind.IsShowing));
        Assert.InRange(Time.UnscaledElapsed - placedAt, expectedWait, expectedWait + 1 / 30f);
        fixture.Host.StepUntil(() => ahead.X + ahead.Width < 0);
        // At the left edge the gap is at its smallest, so this is where a wait that was too short
        // would show. One unit is allowed for frame steps.
        Assert.True(behind.X >= ahead.X + ahead.Width + 15 - 1, "the faster comment caught up at the left edge");
    }

    [Fact]
    public void A_comment_so_fast_it_would_start_after_the_one_ahead_has_gone_starts_when_that_one_goes_back()
    {
        Use(rows: 1);
        fixture.Add("a");
        fixture.StepUntilRowFree();
        var ahead = Screen.ShowingBullets.Single();
        // The text must be this long: its crossing time has to be shorter than the time the bullet
        // ahead needs for the last 15 units of gap. Only then does the computed start fall after
        // the hide time of the bullet ahead.
        fixture.Add(new string('w', 20000));
        var behind = Screen.RowInfos[0].preBullet!;
        Assert.True(behind.nextShowTime > ahead.hideTime);

        Assert.True(fixture.Host.StepUntil(() => behind.IsShowing, 60 * 30));
        Assert.DoesNotContain(ahead, Screen.ShowingBullets);
        Assert.True(fixture.Host.StepUntil(() => Screen.AvaliableRawNum == 1, 60 * 30));
    }

    [Fact]
    public void The_queue_keeps_the_newest_hundred_and_shows_them_once_the_screen_is_on()
    {
        Screen.Enabled = false;
        // The 101st comment pushes out the oldest, c0, leaving c1 to c100. Switching the screen on
        // fills the twelve rows at once, without a frame, and leaves 88 waiting.
        for (var i = 0; i < 101; i++) fixture.Add($"c{i}");

        Assert.Equal(Enumerable.Range(1, 100).Select(i => $"c{i}"), Screen.WaitingComments.Select(c => c.content));
        Screen.Enabled = true;
        Assert.Equal(12, Screen.ShowingBullets.Count);
        Assert.Equal(88, Screen.WaitingComments.Count());
        Assert.Equal("c1", Screen.ShowingBullets[0].mEmojiText.text);
    }

    [Fact]
    public void A_comment_waits_for_a_full_screen_and_takes_the_first_row_that_frees()
    {
        for (var i = 0; i < 13; i++) fixture.Add($"comment {i}");
        Assert.Equal(0, Screen.AvaliableRawNum);
        Assert.Single(Screen.WaitingComments);

        fixture.Host.StepUntil(() => !Screen.WaitingComments.Any());
        // The row that took the thirteenth comment is recognised by its last placed bullet. The
        // first showing bullet on that row is then the earlier one, whose tail and own gap must
        // have cleared the right edge.
        var freed = Screen.RowInfos.Single(row => row.preBullet?.mEmojiText.text == "comment 12");
        var ahead = Screen.ShowingBullets.First(b => b.rowInfo == freed);
        Assert.True(ahead.X + ahead.Width + ahead.bulletGap < DesignWidth);
        Assert.InRange(ahead.bulletGap, BulletScreen.BULLET_MIN_GAP, BulletScreen.BULLET_MAX_GAP);
    }

    [Fact]
    public void Hiding_a_type_hides_its_bullets_drops_its_waiting_comments_and_frees_the_row_of_one_not_yet_started()
    {
        Use(rows: 1);
        fixture.Add("a", type: 1);
        fixture.StepUntilRowFree();
        // This comment has claimed the row but waits behind the slower "a", so it is neither
        // showing nor queued. ClearByType must withdraw it as well, or the row would stay taken.
        fixture.Add("a much longer comment that flies faster", type: 2);
        Assert.DoesNotContain(Screen.ShowingBullets, b => b.type == 2);
        fixture.Add("queued of type two", type: 2);
        fixture.Add("queued of type three", type: 3);

        Screen.ClearByType(2);

        Assert.Equal(["queued of type three"], Screen.WaitingComments.Select(c => c.content));
        var typeTwoFlew = false;
        Assert.True(fixture.Host.StepUntil(() =>
        {
            // Checked at each step of the wait, because a type 2 bullet that appeared and went
            // again would be missed by a single check at the end.
            typeTwoFlew |= Screen.ShowingBullets.Any(b => b.type == 2);
            return !Screen.WaitingComments.Any();
        }));
        Assert.False(typeTwoFlew);
        Assert.Equal(["a", "queued of type three"], Screen.ShowingBullets.Select(b => b.mEmojiText.text));

        // Clearing a type acts on the comments present at that moment; one added later is shown as
        // usual.
        fixture.Add("shown again", type: 2);
        fixture.Host.StepUntil(() => Screen.ShowingBullets.Any(b => b.type == 2));
        Assert.True(Screen.ShowingBullets.Single(b => b.type == 2).Visible);
    }

    /// <summary>
    /// Hidden bullets stay in ShowingBullets and keep their movement; just their visibility
    /// changes.
    /// </summary>
    [Fact]
    public void Moving_comments_of_a_hidden_type_fly_on_unseen()
    {
        fixture.Add("one", type: 2);
        fixture.Add("two", type: 5);
        Screen.ClearByType(2);
        var hidden = Screen.ShowingBullets.Single(b => b.type == 2);
        var x = hidden.X;
        fixture.Host.Step();

        Assert.False(hidden.Visible);
        Assert.True(hidden.X < x);
        Assert.True(Screen.ShowingBullets.Single(b => b.type == 5).Visible);
    }

    [Fact]
    public void Comments_keep_moving_while_the_game_is_paused()
    {
        fixture.Add("paused");
        var bullet = Screen.ShowingBullets.Single();
        Time.TimeScale = 0;
        try
        {
            fixture.Host.Step(60);
            // After one second of unscaled time the bullet has moved by its speed from the right
            // edge at 1920.
            Assert.Equal(DesignWidth - bullet.speed, bullet.X, 0);
        }
        finally
        {
            // TimeScale is static, so it must be restored even when the assertion fails, or later
            // tests would run paused.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Narrowing_the_band_hides_the_dropped_rows_and_keeps_the_free_count_true()
    {
        for (var i = 0; i < 12; i++) fixture.Add($"comment {i}");

        Screen.ChangeHeightRange(0.5f);

        // Half of twelve rows leaves six, each still holding its bullet, so none is free yet.
        // Bullets on rows 6 to 11 are hidden, and those rows must not add to the free count when
        // they empty.
        Assert.Equal(6, Screen.TotalRowCount);
        Assert.Equal(0, Screen.AvaliableRawNum);
        Assert.All(Screen.ShowingBullets, b => Assert.Equal(b.rowInfo!.row < 6, b.Visible));
        // Twenty seconds outlast the longest row duration of 18, so the remaining rows are free
        // afterwards. Of the eight later comments six then start and two wait.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            fixture.Host.Step();
            Assert.Equal(Screen.RowInfos.Take(6).Count(r => r.available), Screen.AvaliableRawNum);
        }
        Assert.Equal(6, Screen.AvaliableRawNum);

        for (var i = 0; i < 8; i++) fixture.Add($"later {i}");
        Assert.All(Screen.ShowingBullets, b => Assert.True(b.rowInfo!.row < 6));
        Assert.Equal(2, Screen.WaitingComments.Count());
    }

    /// <summary>
    /// 1.5 is cut to 1 and keeps all twelve rows; -1 is raised to 0, which leaves none.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 12)]
    [InlineData(-1f, 0f, 0)]
    public void A_band_factor_outside_zero_to_one_is_kept_inside_with_a_warning(float factor, float used, int rows)
    {
        Screen.ChangeHeightRange(factor);

        Assert.Equal((used, rows), (Screen.HeightScale, Screen.TotalRowCount));
        Assert.Contains(fixture.Warnings, w => w.Contains("outside 0..1", StringComparison.Ordinal));
    }

    /// <summary>
    /// For a large emoji the name stays in the first text and the content goes to the second.
    /// Otherwise both are joined in the first text and the second is emptied, so that a reused
    /// bullet cannot show an old emoji.
    /// </summary>
    [Fact]
    public void A_large_emoji_sits_in_the_second_text_and_the_width_counts_both()
    {
        Screen.AddBullet("Ann: ", "<01sun>", 0, true);
        Screen.AddBullet("Bob: ", "hello", 0, false);

        var large = Screen.ShowingBullets[0];
        Assert.Equal(("Ann: ", "<01sun>"), (large.mEmojiText.text, large.mEmojiLargeTxt!.text));
        Assert.Equal(large.mEmojiText.PreferredWidth + large.mEmojiLargeTxt.PreferredWidth, large.Width, 3);
        Assert.Equal(("Bob: hello", ""), (Screen.ShowingBullets[1].mEmojiText.text, Screen.ShowingBullets[1].mEmojiLargeTxt!.text));
    }

    [Fact]
    public void Clearing_removes_every_comment_and_frees_every_row()
    {
        for (var i = 0; i < 15; i++) fixture.Add($"comment {i}");
        fixture.Add("");

        Screen.ClearAll();
        fixture.Host.Step();

        Assert.Equal((12, 0, 0), (Screen.AvaliableRawNum, Screen.ShowingBullets.Count, Screen.WaitingComments.Count()));
        // No children remain, so the bullets kept for reuse are gone too, unlike after comments
        // have simply flown out. The next comment must still find a row and start at once.
        Assert.Equal(0, Screen.Transform.ChildCount);
        fixture.Add("after");
        Assert.Single(Screen.ShowingBullets);
    }
}
