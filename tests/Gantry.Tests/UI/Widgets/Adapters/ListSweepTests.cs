/*
 * Checks the sweep component of a list or grid from two sides: the records it holds and the
 * callbacks a Lua script gets from it. AddSweep sets the component up, and SweptList and
 * ResetSweptView build on it; with autoSweep a reset starts the sweep, without it the tests start
 * items through controller calls. Describe turns the component's playing, frozen and scheduled
 * items into one string, with indexes from 0, and SweepCalls does so for the recorded callbacks,
 * with numbers from 1. Calls made before the first step wait for the view to start, while later
 * ones act at once.
 */
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>
/// The sweep animation of a list of Lua cells driven by a script through its window's controller:
/// cells sweeping in order, the list reporting cells and item changes, and the script's callbacks
/// called once each and let go when the binding UI is cleared.
/// </summary>
public sealed class ListSweepTests : IDisposable
{
    /// <summary>
    /// The progress argument is left out of the record, as its value depends on frame timing and
    /// would make the expected strings unstable.
    /// </summary>
    private const string SweepCallbacks = """
        function onPlay(n, progress) record("play", n) end
        function onFinished() record("finished") end
        """;

    private readonly AdapterFixture fixture = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists here. Scripts can
    /// then pass onPlay and onFinished without defining them, or define them anew before binding.
    /// </summary>
    public ListSweepTests() => fixture.Window.Run(SweepCallbacks);

    public void Dispose() => fixture.Dispose();

    /// <summary>A list of 40 items (100 apart, four in view) with a sweep that staggers by index, 0.1 s a step, and reports each item's start.</summary>
    private (OSALScrollView List, ScrollViewAni Sweep) SweptList(bool autoSweep = true)
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        return (list, AddSweep(list, autoSweep));
    }

    /// <summary>
    /// Takes the interface so that lists and grids get the same sweep. It must run before the
    /// view's first step, while the Lua callbacks can still be bound ahead of the first reset.
    /// </summary>
    private ScrollViewAni AddSweep(IOSAL view, bool autoSweep)
    {
        // Set up while off, so that enabling it does not already ask for a sweep.
        view.SceneObject.SetActive(false);
        var sweep = view.SceneObject.AddComponent<ScrollViewAni>();
        // With the scale below, item i starts 0.1 * i seconds after the first: 0, 0.1, 0.2 and 0.3
        // for four items in view.
        sweep.orderByIndex = true;
        sweep.delayScale = 0.1f;
        sweep.autoSweep = autoSweep;
        // Keeps the SetActive(true) below from asking for a sweep, so what plays later comes from
        // a reset or a call.
        sweep.replayOnEnable = false;
        sweep.eventAniParam.enabled = true;
        // Makes the sweep take up the parameters set above; a test that changes them afterwards
        // has to call it again.
        sweep.RefreshAllAnis();
        view.SceneObject.SetActive(true);
        fixture.Window.Run("w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)");
        return sweep;
    }

    /// <summary>A started list, or grid, of <paramref name="count"/> items with a sweep that waits for calls.</summary>
    private ScrollViewAni ResetSweptView(bool grid, int count)
    {
        // A grid goes by the global name list as well, so the same scripts serve both kinds of
        // view.
        var sweep = AddSweep(grid ? fixture.NewGrid() : fixture.NewList(SizeMode.DynamicCache), autoSweep: false);
        fixture.Window.Run($"w.controller:OSALResetItems(list, {count})");
        // Starts the view and runs the queued reset, so calls made by the test afterwards take
        // effect without a further step.
        fixture.Step();
        return sweep;
    }

    /// <summary>
    /// Drops the create, update and hide entries, whose number depends on how cells are reused, and
    /// keeps the order of the rest. "first finished" does not pass, as the end must match in full.
    /// </summary>
    private string SweepCalls() => string.Join("; ", fixture.Calls().Split("; ").Where(call => call.StartsWith("play", StringComparison.Ordinal) || call == "finished"));

    [Fact]
    public void The_visible_cells_sweep_in_by_item_number_each_reported_once_then_the_end_once_and_a_refresh_replays_them()
    {
        var (list, sweep) = SweptList();
        fixture.Window.Run("""
            w.controller:SetScrollViewAniPlayCallback(list, onPlay)
            w.controller:SetAniFinishCallback(list, onFinished)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step();

        Assert.Same(sweep, ((IOSAL)list).GetScrollViewAni());
        // Records are keyed by the list's index, so 0 to 3 are the four items in view, Lua's 1 to
        // 4.
        var starts = Enumerable.Range(0, 4).Select(i => sweep.playings[i].startTime).ToArray();
        // Pairs each start with the next one, (0, 1), (1, 2) and (2, 3), and expects the 0.1 s
        // step between them.
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.Equal(0.1f, pair.Second - pair.First, 3));
        Assert.Equal(GroupAniSweep.State.In, sweep.state);
        // The sweep holds the drag off under its own key while cells move, and its end must let go
        // of that hold.
        Assert.True(list.Parameters.DragEnabled.IsHeldOffBy(ScrollViewAni.DragKey));

        fixture.Step(90);
        Assert.Equal("play 1; play 2; play 3; play 4; finished", SweepCalls());
        Assert.True(list.Parameters.DragEnabled.IsOn);

        // Without this the replay's entries would be added to those of the first pass and the same
        // expected text could not be used.
        fixture.ClearCalls();
        fixture.Window.Run("w.controller:RefreshOSAAni(list)");
        fixture.Step(90);
        Assert.Equal("play 1; play 2; play 3; play 4; finished", SweepCalls());
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void A_play_callback_that_restarts_the_sweep_mid_pass_starts_it_over_without_breaking_the_pass()
    {
        SweptList();
        // The global restarted is nil at first and set before the restart, so item 2 restarts the
        // sweep a single time; without it the sweep would begin again at each pass.
        fixture.Window.Run("""
            function onPlay(n, progress)
              record("play", n)
              if n == 2 and not restarted then
                restarted = true
                w.controller:StopScrollViewAniAll(list)
                w.controller:RefreshOSAAni(list)
              end
            end
            w.controller:SetScrollViewAniPlayCallback(list, onPlay)
            w.controller:SetAniFinishCallback(list, onFinished)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step(90);

        Assert.Empty(fixture.Window.Errors);
        // Items 1 and 2 belong to the broken-off pass, which reports no end; the full pass of four
        // follows and reports the one "finished".
        Assert.Equal("play 1; play 2; play 1; play 2; play 3; play 4; finished", SweepCalls());
    }

    /// <summary>
    /// The last number of a play or schedule call is the animation type: 0 shows up as In, 1 as
    /// FollowUp and 2 as Out, and others are refused. Item numbers lose one on the way, so three
    /// items from item 2 become records 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("PlayScrollViewAniByIndex(list, 3, 0.5, 2)", "playing 2 Out")]
    [InlineData("SetScrollViewAniProgressByIndex(list, 3, 0.25)", "frozen 2 at 0.25")]
    [InlineData("ScheduleScrollViewAniByIndexAndCount(list, 2, 3, 1)", "playing 1 FollowUp, 2 FollowUp, 3 FollowUp")]
    [InlineData("ScheduleScrollViewAniAll(list, 0)", "playing 0 In, 1 In, 2 In, 3 In")]
    [InlineData("PlayScrollViewAniByIndex(list, 3, 0, 0) w.controller:StopScrollViewAniByIndex(list, 3)", "")]
    [InlineData("PlayScrollViewAniByIndex(list, 2, 0, 0) w.controller:SetScrollViewAniProgressByIndex(list, 4, 0.5) w.controller:StopScrollViewAniAll(list)", "")]
    [InlineData("PlayScrollViewAniByIndex(list, 0, 0, 0)", "", "item numbers start at 1")]
    [InlineData("SetScrollViewAniProgressByIndex(list, -3, 0.5)", "", "item numbers start at 1")]
    [InlineData("PlayScrollViewAniByIndex(list, 1, 0, 3)", "", "animation type 3 is not")]
    [InlineData("ScheduleScrollViewAniAll(list, -1)", "", "animation type -1 is not")]
    [InlineData("ScheduleScrollViewAniByIndexAndCount(list, 1, -2, 0)", "", "count must be at least 0 (got -2)")]
    public void Each_sweep_call_reaches_the_sweep_with_item_numbers_less_one_once_the_list_is_initialised_and_bad_input_only_writes_an_error(
        string call, string expected, string? error = null)
    {
        var (_, sweep) = SweptList(autoSweep: false);
        // A case with two calls writes the w.controller prefix of its second call itself, since
        // the template supplies just the first.
        fixture.Window.Run($"""
            w.controller:OSALResetItems(list, 40)
            w.controller:{call}
            """);
        // The list has not started, so the call is still waiting and the sweep holds nothing.
        Assert.Equal("", Describe(sweep));

        fixture.Step();

        // Scheduled items in view have turned into playing records within this one step, so no
        // "scheduled" part is expected.
        Assert.Equal(expected, Describe(sweep));
        if (error is null) Assert.Empty(fixture.Window.Errors);
        else Assert.Contains(fixture.Window.Errors, line => line.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>What the sweep holds: records in play with their types, progresses frozen outside play, scheduled items.</summary>
    private static string Describe(ScrollViewAni sweep)
    {
        // Parts with nothing to tell are left out, so an idle sweep gives the empty string.
        var parts = new List<string>();
        // Prints the index stored in the record rather than its key, so a record moved to a new
        // key without its own index following would show up.
        if (sweep.playings.Count > 0) parts.Add("playing " + string.Join(", ", sweep.playings.Values.OrderBy(record => record.index).Select(record => $"{record.index} {record.aniType}")));
        // Items in play are skipped because their progress belongs to the record. This part is not
        // sorted, which is enough while a test expects at most one frozen item; the invariant
        // format keeps 0.5 from becoming 0,5 in some cultures.
        parts.AddRange(sweep.dirtyProgresses.Where(pair => !sweep.playings.ContainsKey(pair.Key)).Select(pair => FormattableString.Invariant($"frozen {pair.Key} at {pair.Value}")));
        if (sweep.scheduled.Count > 0) parts.Add("scheduled " + string.Join(" ", sweep.scheduled.Order()));
        return string.Join("; ", parts);
    }

    [Fact]
    public void On_a_list_without_a_sweep_every_sweep_call_does_nothing_and_binds_nothing()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        var controller = fixture.Window.ControllerOf(fixture.Window.Get<int>("win"));
        fixture.Window.Run("""
            w.controller:OSALSetCallback(list, onCreate, onUpdate, onHide)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step();
        // Taken after the list's own callbacks are bound, so a rise from here on could come only
        // from the sweep calls.
        var recorded = controller.ClearActionCount;

        fixture.Window.Run("""
            local c = w.controller
            c:PlayScrollViewAniByIndex(list, 1, 0, 0) c:StopScrollViewAniByIndex(list, 1) c:StopScrollViewAniAll(list)
            c:SetScrollViewAniProgressByIndex(list, 1, 0.5) c:ScheduleScrollViewAniByIndexAndCount(list, 1, 2, 0)
            c:ScheduleScrollViewAniAll(list, 0) c:RefreshOSAAni(list)
            c:SetScrollViewAniPlayCallback(list, onPlay) c:SetAniFinishCallback(list, onFinished)
            """);
        fixture.Step(60);

        Assert.Null(((IOSAL)list).GetScrollViewAni());
        // Setting a callback normally leaves the controller something to release when its UI is
        // cleared; with no sweep to bind to, nothing may be added.
        Assert.Equal(recorded, controller.ClearActionCount);
        Assert.Equal("", SweepCalls());
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void Setting_a_callback_again_releases_the_one_it_replaces_and_clearing_the_UI_releases_the_last()
    {
        var (list, _) = SweptList();
        var controller = fixture.Window.ControllerOf(fixture.Window.Get<int>("win"));
        // The first pair records under the word "first", so a call to a replaced function could
        // not be mistaken for one to its successor.
        fixture.Window.Run("""
            function onPlayFirst(n) record("first", n) end
            function onFinishedFirst() record("first finished") end
            w.controller:OSALResetItems(list, 40)
            """);
        // The handles are fetched here and passed to the controller directly, so IsAlive tells
        // whether the controller released the very function it was given.
        var playFirst = fixture.Window.Lua.GetFunction("onPlayFirst")!;
        var finishFirst = fixture.Window.Lua.GetFunction("onFinishedFirst")!;
        var play = fixture.Window.Lua.GetFunction("onPlay")!;
        var finish = fixture.Window.Lua.GetFunction("onFinished")!;
        controller.SetScrollViewAniPlayCallback(list, playFirst);
        controller.SetAniFinishCallback(list, finishFirst);
        fixture.Step();
        // Counts the clean-up entries with the first pair bound. Replacing a callback must take
        // over its entry, or the count would grow with each call.
        var recorded = controller.ClearActionCount;

        controller.SetScrollViewAniPlayCallback(list, play);
        controller.SetAniFinishCallback(list, finish);
        fixture.Step(90);

        Assert.False(playFirst.IsAlive);
        Assert.False(finishFirst.IsAlive);
        Assert.Equal(recorded, controller.ClearActionCount);
        // The second pair was set one frame into the sweep and still gets the whole pass, because
        // item 1 had not been reported by then.
        Assert.Equal("play 1; play 2; play 3; play 4; finished", SweepCalls());
        Assert.DoesNotContain("first", fixture.Calls());

        // Destroying the window's UI clears its controller, which has to release the pair still
        // bound.
        fixture.Window.Run("UIUtils.DestroyUI(win)");
        Assert.False(play.IsAlive);
        Assert.False(finish.IsAlive);
    }

    [Fact]
    public void Clearing_the_binding_UI_unbinds_only_its_callbacks_and_the_end_of_the_sweep_still_settles_the_list()
    {
        var (list, _) = SweptList();
        // A child UI binds its callbacks to a list that belongs to its parent, so the two can be
        // cleared separately and the list outlives the binding.
        fixture.Window.Run("""
            other = Win.new("other")
            otherId = UIUtils.CreateUIChild("test/childpanel", other, win, "", 0, 0, true, -1, "", 0)
            other.controller:SetScrollViewAniPlayCallback(list, onPlay)
            other.controller:SetAniFinishCallback(list, onFinished)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step(90);
        Assert.Equal("play 1; play 2; play 3; play 4; finished", SweepCalls());

        // With the animation freeze on, the scroll after the reset waits for the sweep's end to settle the sizes.
        fixture.Window.Run("""
            UIUtils.DestroyUI(otherId)
            calls = {}
            w.controller:OSALSetAnimForce(list, true)
            w.controller:OSALResetItems(list, 40)
            w.controller:OSALScrollTo(list, 20, 0, 0, 0, false)
            w.controller:OSALSetAnimForce(list, false)
            w.controller:RefreshOSAAni(list)
            """);
        // Lifting the freeze does not settle the sizes by itself, so the scroll to item 20 is
        // still waiting.
        Assert.Equal(1, AdapterFixture.Shown(list)[0]);
        fixture.Step(90);

        // The scroll has run, so the sweep's end reached the list although the UI that had bound
        // the finish callback is gone.
        Assert.Equal(20, AdapterFixture.Shown(list)[0]);
        Assert.Equal("", SweepCalls());
        Assert.Empty(fixture.Window.Errors);
    }

    /// <summary>
    /// Item 100 is index 99 in both views, but a list and a grid refuse it with messages of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData(false, "InsertItems: item index 99 is outside")]
    [InlineData(true, "InsertItems: 1 cells at 99 do not fit")]
    public void Inserts_and_removals_move_records_and_schedules_with_their_items_a_refused_insert_moves_nothing_and_a_cell_leaving_the_list_is_unscheduled(
        bool grid, string refusal)
    {
        var sweep = ResetSweptView(grid, 40);
        // Leaves records at 1 and 2, a schedule at 3 and a frozen progress at 39. No frame is
        // stepped after this, so item 4 stays scheduled and whatever moves is moved by the calls
        // themselves.
        fixture.Window.Run("""
            w.controller:PlayScrollViewAniByIndex(list, 2, 5, 0)
            w.controller:PlayScrollViewAniByIndex(list, 3, 5, 0)
            w.controller:ScheduleScrollViewAniByIndexAndCount(list, 4, 1, 0)
            w.controller:SetScrollViewAniProgressByIndex(list, 40, 0.5)
            """);
        // Kept to show that the record itself travels with its item and is not replaced by a fresh
        // one that would start over.
        var second = sweep.playings[1];

        // Two items go in at index 1, so what lies at or after it moves up by two: 1 to 3, 2 to 4,
        // 3 to 5 and 39 to 41.
        fixture.Window.Run("w.controller:OSALInsertItems(list, 2, 2, false)");
        Assert.Equal("playing 3 In, 4 In; frozen 41 at 0.5; scheduled 5", Describe(sweep));
        Assert.Same(second, sweep.playings[3]);

        // Takes out indexes 0 to 2, which hold no records: the item ahead of the inserted pair and
        // the pair itself. The rest moves down by three: 3 to 0, 4 to 1, 5 to 2 and 41 to 38.
        fixture.Window.Run("w.controller:OSALRemoveItems(list, 1, 3, false)");
        Assert.Equal("playing 0 In, 1 In; frozen 38 at 0.5; scheduled 2", Describe(sweep));
        Assert.Same(second, sweep.playings[0]);

        // The view has 40 + 2 - 3 = 39 items, so index 99 is far past its end. The refusal must
        // come before records are moved.
        fixture.Window.Run("w.controller:OSALInsertItems(list, 100, 1, false)");
        Assert.Contains(fixture.Window.Errors, line => line.Contains(refusal, StringComparison.Ordinal));
        Assert.Equal("playing 0 In, 1 In; frozen 38 at 0.5; scheduled 2", Describe(sweep));

        // Indexes 0 and 1 remain, so both records stay, while the schedule at 2 and the progress
        // at 38 go with their items.
        fixture.Window.Run("w.controller:OSALResetItems(list, 2)");
        Assert.Equal("playing 0 In, 1 In", Describe(sweep));
    }

    [Fact]
    public void A_grid_sweeps_its_visible_cells_on_their_own_roots_and_unschedules_cells_leaving_it()
    {
        var grid = fixture.NewGrid();
        var sweep = AddSweep(grid, autoSweep: true);
        fixture.Window.Run("""
            w.controller:SetScrollViewAniPlayCallback(list, onPlay)
            w.controller:OSALResetItems(list, 30)
            """);
        fixture.Step();

        Assert.Same(sweep, ((IOSAL)grid).GetScrollViewAni());
        // Three cells a row, four rows (the last in part) in view.
        Assert.Equal(12, grid.GetVisibleCount());
        Assert.Equal(Enumerable.Range(0, 12), sweep.playings.Keys.Order());
        // Cell 4 is the middle one of the second row. Its animation must move the cell's own root,
        // as moving the row would drag its neighbours along.
        Assert.Same(grid.GetCellViewsHolderIfVisible(4)!.Root, sweep.GetContextByIndex(4)!._rectTransform);
        // Twelve staggered cells need longer than four: the last starts 1.1 s after the first,
        // against 0.3 s in a list.
        fixture.Step(150);
        Assert.Equal(string.Join("; ", Enumerable.Range(1, 12).Select(n => $"play {n}")), SweepCalls());

        // Schedules indexes 3 to 6 and then cuts the grid to indexes 0 to 4, so 5 and 6 must go
        // while 3 and 4 keep waiting.
        fixture.Window.Run("""
            w.controller:ScheduleScrollViewAniByIndexAndCount(list, 4, 4, 1)
            w.controller:OSALResetItems(list, 5)
            """);
        Assert.Equal([3, 4], sweep.scheduled.Order());
        Assert.Empty(fixture.Window.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_to_fewer_items_drops_the_records_of_the_items_it_removed_so_none_plays_on_a_later_item_at_their_places(bool grid)
    {
        var sweep = ResetSweptView(grid, 30);
        // Records at 1 and 19 and frozen progresses at 2 and 8; the reset to 5 items has to drop
        // 19 and 8.
        fixture.Window.Run("""
            w.controller:PlayScrollViewAniByIndex(list, 2, 5, 0)
            w.controller:PlayScrollViewAniByIndex(list, 20, 5, 0)
            w.controller:SetScrollViewAniProgressByIndex(list, 3, 0.5)
            w.controller:SetScrollViewAniProgressByIndex(list, 9, 0.5)
            w.controller:OSALResetItems(list, 5)
            """);
        Assert.Equal("playing 1 In; frozen 2 at 0.5", Describe(sweep));

        // Indexes 8 and 19 exist again but stand for new items, which must not inherit the old
        // progress or animation.
        fixture.Window.Run("w.controller:OSALResetItems(list, 30)");
        Assert.Equal("playing 1 In; frozen 2 at 0.5", Describe(sweep));
        Assert.Empty(fixture.Window.Errors);
    }

    [Fact]
    public void The_size_element_grows_each_item_and_the_list_follows_its_wrapper_to_the_resting_size()
    {
        var (list, sweep) = SweptList();
        // The size settings come after the sweep was set up, so RefreshAllAnis has to run again
        // before the reset starts the items.
        sweep.sizeAniParam.enabled = true;
        sweep.sizeAniParam.duration = 0.5f;
        sweep.sizeAniParam.sizeStart = new System.Numerics.Vector2(400, 20);
        sweep.RefreshAllAnis();
        fixture.Window.Run("w.controller:OSALResetItems(list, 40)");
        // Looks the holder up at each use, so both checks read whichever holder shows item 0 at
        // that moment.
        var first = () => list.GetItemViewsHolderIfVisible(0)!.Root;

        fixture.Step(12);
        var growing = list.GetItemSize(0);
        // Strictly between the start height of 20 and the resting 80, which shows that the sample
        // was taken during the growth and not at either end.
        Assert.InRange(growing, 21, 79);
        Assert.Equal(growing, first().Rect.Height, 3);
        // The second item sits below the first one's current height plus the 20 spacing: at 50
        // high, for instance, it would be at -70.
        Assert.Equal(-(growing + 20), list.GetItemViewsHolderIfVisible(1)!.Root.AnchoredPosition.Y, 3);

        fixture.Step(60);
        Assert.Equal(80, list.GetItemSize(0), 3);
        Assert.Equal(80, first().Rect.Height, 3);
    }
}
