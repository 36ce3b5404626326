/*
 * Checks three ways a list arrives at its cells: jumping straight to an index, scrolling there at
 * a speed, and filling one cell at a time with load animations. ThirtyItems builds the list for
 * the positioning tests, where a row takes 100, so 100 times the first bound row plus the
 * content's offset is the distance scrolled. The delayed fill runs over many frames, so its tests
 * poll with StepUntil and watch the child count and IsNewInstantiating. Clips go into the fixture
 * before a list is filled, and their growing width makes the pose a cell is in readable from its
 * scale.
 */
using System.Numerics;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>Going and scrolling to a cell, where an index lies, and the delayed one-by-one fill with its load clips.</summary>
public sealed class LoopScrollRectPositioningTests : IDisposable
{
    private readonly ListFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>30 items, cells of 90 with 10 between them, a screen of 450: 26 rows more than one screen.</summary>
    private LoopScrollRect ThirtyItems(int count = 30)
    {
        var list = fixture.NewList(view: 450, cell: 90, spacing: 10);
        // A jump is refused while this size is 0, so it has to be set before the tests go to a
        // cell.
        list.cellItemSize = 90;
        list.SetTotalCount(count);
        return list;
    }

    [Theory]
    [InlineData(30, 5, 5, 0f)]
    [InlineData(30, 27, 25, 40f)]
    [InlineData(30, 29, 25, 40f)]
    [InlineData(3, 2, 0, 0f)]
    public void Going_to_a_cell_puts_it_first_or_fills_the_last_screen(int count, int index, int start, float contentY)
    {
        var list = ThirtyItems(count);

        list.SetPosToCell(index);

        // Items 27 and 29 both lie in the last screen, so the fill starts at 25. Five cells take 5
        // x 90 + 4 x 10 = 490, which is 40 more than the view of 450, hence the offset. Three
        // items fit in the view, so the list stays at 0.
        Assert.Equal(start, list.itemTypeStart);
        Assert.Equal(contentY, list.content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Going_to_a_cell_outside_the_items_or_of_unknown_size_does_nothing_and_says_so()
    {
        var list = ThirtyItems();
        // Starting from cell 10 makes an unwanted move visible, since a list reset to 0 would fail
        // the last check.
        list.SetPosToCell(10);

        Assert.False(list.JumpToCell(-1));
        // With 30 items the last valid index is 29, so the count itself is already out of range.
        Assert.False(list.JumpToCell(30));
        list.cellItemSize = 0;
        Assert.False(list.JumpToCell(3));
        Assert.Equal(10, list.itemTypeStart);
    }

    [Theory]
    [InlineData(30, 0, LoopScrollRect.INDEX_POS_ENUM.NONE)]
    [InlineData(30, 25, LoopScrollRect.INDEX_POS_ENUM.NONE)]
    [InlineData(30, 26, LoopScrollRect.INDEX_POS_ENUM.BOTTOM)]
    [InlineData(4, 1, LoopScrollRect.INDEX_POS_ENUM.TOP)]
    public void An_index_is_classified_by_the_rows_beyond_one_screen(int count, int index, LoopScrollRect.INDEX_POS_ENUM expected)
    {
        var list = ThirtyItems(count);

        // The view of 450 holds four and a half rows, leaving 25.5 of 30 beyond it: index 25 is
        // still free to go to the top, while 26 falls in the last screen. Four items are shorter
        // than the view, so they are classed as TOP.
        Assert.Equal(expected, list.GetIndexEnum(index, list.GetItemSize()));
    }

    [Fact]
    public void Scrolling_to_a_cell_moves_at_the_speed_until_its_top_meets_the_view_top()
    {
        var list = ThirtyItems(60);
        var moves = new List<float>();
        var last = Scrolled(list);

        list.SrollToCell(40, 2000);
        fixture.Host.StepUntil(() =>
        {
            moves.Add(Scrolled(list) - last);
            last = Scrolled(list);
            // The window test comes first because the bounds of cell 40 mean something just while
            // that cell is bound.
            return list.itemTypeStart <= 40 && list.itemTypeEnd > 40 && MathF.Abs(CellTop(list, 40) - ViewTop(list)) < 0.01f;
        });
        // Three more frames show that the scroll has ended and does not run past its target.
        fixture.Host.Step(3);

        var step = 2000 * fixture.Host.FrameDelta;
        // No frame may move backwards or further than speed times frame time, so the list glides
        // there rather than jumping.
        Assert.All(moves, move => Assert.InRange(move, 0, step + 0.01f));
        Assert.Equal(ViewTop(list), CellTop(list, 40), 2);
        // Cell 40 has 40 rows of 100 before it, which makes 4000.
        Assert.Equal(4000f, Scrolled(list), 1);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    [InlineData(-100f)]
    public void Scrolling_at_a_speed_that_is_no_positive_number_leaves_the_list_where_it_is(float speed)
    {
        var list = ThirtyItems(60);

        list.SrollToCell(40, speed);
        fixture.Host.Step(5);

        Assert.Equal((0, 0f), (list.itemTypeStart, list.content!.AnchoredPosition.Y));
    }

    [Fact]
    public void A_delayed_fill_shows_one_cell_per_interval_with_its_up_clip_and_cells_added_above_play_down()
    {
        fixture.CellClips.AddRange([Clip("cell_ListUp"), Clip("cell_ListDown")]);
        var list = fixture.NewList();
        list.delayLoadCell = true;

        list.SetTotalCount(40);
        var counts = new List<int>();
        fixture.Host.StepUntil(() =>
        {
            counts.Add(list.content!.ChildCount);
            // Asking for more than two samples keeps the wait from ending at once in case the fill
            // has not yet raised its flag.
            return !list.IsNewInstantiating && counts.Count > 2;
        });

        Assert.Equal(4, list.content!.ChildCount);
        Assert.True(counts.Count >= 12, $"built over {counts.Count} frames");
        // The child count may grow by one or stay the same between samples. Four cells spread over
        // twelve or more samples therefore appear one at a time with pauses between them.
        Assert.All(counts.Zip(counts.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 1));
        Assert.All(fixture.Created, cell => Assert.Equal("cell_ListUp", Playing(cell.GetComponent<LegacyAnimation>()!)));

        list.cellItemSize = 80;
        Assert.True(list.JumpToCell(20));
        fixture.Host.StepUntil(() => !list.IsNewInstantiating && list.content.ChildCount == 4);
        // Moving the content back by 30 opens a gap before cell 20, so item 19 is added at the
        // start and takes the down clip instead of the up clip.
        list.content.AnchoredPosition += new Vector2(0, -30);
        fixture.Host.Step();
        Assert.Equal(19, list.itemTypeStart);
        Assert.Equal("cell_ListDown", Playing(list.content.GetChild(0).SceneObject.GetComponent<LegacyAnimation>()!));
    }

    [Fact]
    public void A_cell_without_load_clips_shows_the_final_pose_of_its_clips()
    {
        fixture.CellClips.Add(Clip("grow"));
        var list = fixture.NewList();
        list.delayLoadCell = true;

        list.SetTotalCount(40);
        fixture.Host.StepUntil(() => list.content!.ChildCount == 1);

        var cell = list.content!.GetChild(0);
        // The clip grows the width from 1 to 2, so a scale of 2 with nothing playing is its end
        // pose, set without running it.
        Assert.Equal(2f, cell.LocalScale.X, 3);
        Assert.False(cell.SceneObject.GetComponent<LegacyAnimation>()!.IsPlayingAny);
    }

    // The first cell's "ListUp" clip, a fifth of the way through when the reset comes.
    [Theory]
    [InlineData(true, true, 2f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1.2f)]
    public void Resetting_a_cells_load_animation_shows_its_begun_clips_in_their_final_pose(bool delayLoad, bool begun, float scale)
    {
        fixture.CellClips.AddRange([Clip("cell_ListUp"), Clip("idle")]);
        var list = fixture.NewList();
        list.delayLoadCell = true;
        list.SetTotalCount(40);
        fixture.Host.StepUntil(() => list.content!.ChildCount == 1);
        var cell = list.content!.GetChild(0);
        var animation = cell.SceneObject.GetComponent<LegacyAnimation>()!;
        var up = animation["cell_ListUp"]!;
        // The clip lasts one second and goes linearly from 1 to 2, so 0.2 gives a scale of 1.2
        // once sampled, and 0 stands for a clip not yet begun.
        up.Time = begun ? 0.2f : 0f;
        animation.Sample();
        // The flag is changed after the fill because the fill itself needs it on. With it off the
        // reset does nothing, and the scale stays at 1.2.
        list.delayLoadCell = delayLoad;

        list.ResetLoadAnimation(cell.SceneObject);

        Assert.Equal(scale, cell.LocalScale.X, 3);
        // The idle clip was never begun, so the reset must leave its time at 0 and not send it to
        // its end.
        Assert.Equal(0f, animation["idle"]!.Time);
    }

    [Fact]
    public void Resetting_the_load_animation_of_no_cell_or_a_destroyed_one_does_nothing()
    {
        var list = fixture.NewList();
        // The flag is on so that the null and the destroyed cell are what the reset has to cope
        // with; with it off, the reset leaves cells alone anyway.
        list.delayLoadCell = true;
        var gone = new SceneObject("gone");
        gone.AddComponent<LegacyAnimation>();
        EngineObject.DestroyNow(gone);

        list.ResetLoadAnimation(null);
        list.ResetLoadAnimation(gone);

        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void Stopping_a_delayed_fill_half_way_leaves_the_list_filling_itself_again()
    {
        var list = fixture.NewList();
        list.delayLoadCell = true;
        list.SetTotalCount(40);
        fixture.Host.StepUntil(() => list.content!.ChildCount == 2);

        // Two of the four cells exist at this point. The other two must come from the list's own
        // row updates, which have to resume once the fill is stopped.
        list.ClearCortouine();
        fixture.Host.Step(30);

        Assert.False(list.IsNewInstantiating);
        Assert.Equal((0, 4), ListFixture.Window(list));
    }

    private static float Scrolled(LoopScrollRect list) => list.content!.AnchoredPosition.Y + 100 * list.itemTypeStart;

    /// <summary>
    /// Both this and ViewTop are read as upper edges in the list's own space, so their difference
    /// is how far the cell still has to travel.
    /// </summary>
    private static float CellTop(LoopScrollRect list, int index) => list.GetBounds4Item(index).YMax;

    private static float ViewTop(LoopScrollRect list) => list.SceneObject.RectTransform!.Rect.YMax;

    private static string? Playing(LegacyAnimation animation) => animation.States.FirstOrDefault(state => state.Enabled)?.Name;

    /// <summary>A one-second clip that grows the cell to twice its width.</summary>
    private static AnimationClip Clip(string name) =>
        new(1f, 30, ClipWrapMode.Once, [new AnimationCurveBinding("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 2))], name: name);
}
