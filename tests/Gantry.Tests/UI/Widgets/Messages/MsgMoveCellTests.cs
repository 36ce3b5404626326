/*
 * Drives a message cell through its life: set up, slide and fade in, stay, then hide by itself or
 * by force. Callbacks in a Lua table append their name and the Lua global "now" to a list, which
 * Told joins into one line to compare. Because SetNow keeps the C# clock and the Lua one equal and
 * Wait moves both before each engine step, the text in Told fixes both the order and the frame of
 * every stage. The last test checks the stack root's values across the Lua border.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI.Widgets.Messages;

namespace Gantry.Tests.UI.Widgets.Messages;

/// <summary>A pop-up message cell bound to a Lua table that notes every stage with the time it was told, in frames of 1/16 s (exact in binary, so stage times land on frames).</summary>
public sealed class MsgMoveCellTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly MsgMoveCell cell;
    private readonly CanvasGroup group;
    private float now;

    public MsgMoveCellTests()
    {
        fixture.Host.FrameDelta = 1f / 16f;
        var cellObject = new SceneObject("Msg", withRect: true);
        group = cellObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        cell = cellObject.AddComponent<MsgMoveCell>();
        fixture.Run("""
            told = {}
            local function note(name) return function(self) table.insert(told, string.format('%s@%.2f', name, now)) end end
            msg = { _onAniMoveComplete = note('moved'), _onAniAutoHideStart = note('autoStart'), _onAniAutoHideComplete = note('autoDone'),
                    _onAniForceHideStart = note('forceStart'), _onAniForceHideComplete = note('forceDone') }
            """);
        cell.BindLua((LuaTable)fixture.Run("return msg")[0]!, isClass: true);
        fixture.Lua.SetPath("cell", cell);
        SetNow(0f);
    }

    public void Dispose() => fixture.Dispose();

    private string Told => (string)fixture.Run("return table.concat(told, ' ')")[0]!;

    /// <summary>
    /// Writes the time with the invariant culture, since a decimal comma such as "now = 0,5" would
    /// not be a valid Lua number.
    /// </summary>
    private void SetNow(float seconds)
    {
        now = seconds;
        fixture.Run($"now = {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Turns seconds into whole frames, so 0.5 s is 8 steps. The clock moves before the step, so a
    /// callback fired inside a step is stamped with the time that step reaches.
    /// </summary>
    private void Wait(float seconds)
    {
        for (var frames = (int)Math.Round(seconds / fixture.Host.FrameDelta); frames > 0; frames--)
        {
            SetNow(now + fixture.Host.FrameDelta);
            fixture.Host.Step();
        }
    }

    [Fact]
    public void A_default_cell_fades_in_sliding_to_its_line_stays_five_seconds_and_fades_out()
    {
        fixture.Run("cell:initControl() cell:initAni(0) cell:ResetY(100) cell:Show()");
        // Half of the one-second slide, so both alpha and height must lie strictly between their
        // ends: Y travels from the 100 given to ResetY down to 30.
        Wait(0.5f);
        Assert.True(cell.inShowAnim);
        Assert.InRange(group.Alpha, 0.5f, 0.9f);
        Assert.InRange(cell.Transform.LocalPosition.Y, 30f, 100f);

        Wait(0.5f);
        Assert.Equal("moved@1.00", Told);
        Assert.False(cell.inShowAnim);
        Assert.Equal((1f, 30f), (group.Alpha, cell.Transform.LocalPosition.Y));

        Wait(7f);
        // The slide takes 1 s, the stay 5 s and the fade 1 s, hence 1, 6 and 7. The argument 0 to
        // initAni leaves the default stay in force.
        Assert.Equal("moved@1.00 autoStart@6.00 autoDone@7.00", Told);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(30f, cell.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_forced_hide_during_the_slide_ends_it_holds_the_automatic_hide_and_a_new_show_runs_it_again()
    {
        fixture.Run("cell:initControl() cell:initAni(0) cell:ResetY(0) cell:Show()");
        Wait(0.25f);
        fixture.Run("cell:ForceHide()");
        // No frame has run since ForceHide, so both notes carry 0.25: the call itself completes
        // the slide, putting Y on 30, and then starts the hide.
        Assert.Equal("moved@0.25 forceStart@0.25", Told);
        Assert.Equal(30f, cell.Transform.LocalPosition.Y);

        // A forced hide lasts half a second, 0.25 to 0.75. Waiting on to 10.25 passes the time
        // when the automatic hide would have come.
        Wait(10f);
        Assert.Equal("moved@0.25 forceStart@0.25 forceDone@0.75", Told);
        Assert.Equal(0f, group.Alpha);

        // The clock stands at 10.25 here, so the second run gives 10.25 + 1 = 11.25, then 16.25
        // and 17.25.
        fixture.Run("told = {} cell:Show()");
        Wait(8f);
        Assert.Equal("moved@11.25 autoStart@16.25 autoDone@17.25", Told);
    }

    [Fact]
    public void A_forced_hide_asked_when_the_slide_lands_holds_the_automatic_hide()
    {
        // Wraps the noting callback so that ForceHide runs inside the cell's own "moved" callback,
        // before the cell has finished handling the landing. The table is changed after BindLua,
        // so the cell has to look the function up later than that.
        fixture.Run("""
            local moved = msg._onAniMoveComplete
            msg._onAniMoveComplete = function(self) moved(self) cell:ForceHide() end
            cell:initControl() cell:initAni(0) cell:ResetY(0) cell:Show()
            """);
        Wait(10f);

        Assert.Equal("moved@1.00 forceStart@1.00 forceDone@1.50", Told);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// The cases cover a plain fade that leaves Y at 30, a sideways slide from X 30 to 60 and back,
    /// and a reversed vertical slide. That last one ends at -30, not at the 50 it came from.
    /// </summary>
    [Theory]
    [InlineData(MsgMoveCell.direct.向上, 2f, false, 0f, 30f, 30f)]
    [InlineData(MsgMoveCell.direct.向右, 2f, true, 30f, 60f, 30f)]
    [InlineData(MsgMoveCell.direct.向上, -1f, true, 0f, 30f, -30f)]
    public void The_stay_the_slide_and_the_slide_back_follow_the_settings(MsgMoveCell.direct direction, float stay, bool reverse, float startX, float shownAt, float hiddenAt)
    {
        cell.StartMoveDir = direction;
        cell.isHideReverse = reverse;
        cell.initControl();
        cell.initAni(stay);
        cell.ResetY(50);
        Assert.Equal(startX, cell.Transform.LocalPosition.X);
        cell.Show();
        Wait(1f);
        var axis = direction == MsgMoveCell.direct.向右 ? 0 : 1;
        Assert.Equal(shownAt, Coordinate(axis), 3);

        // A stay of zero or less falls back to AutoHideDelay, as the -1 case shows.
        var stayed = stay > 0f ? stay : cell.AutoHideDelay;
        // Stops two frames short of the hide to prove it is not early; the next wait ends two
        // frames after the fade. With a stay of 2 the checks fall at 2.875 and 4.125, around
        // stages at 3.00 and 4.00.
        Wait(stayed - 0.125f);
        Assert.Equal("moved@1.00", Told);
        Wait(1.25f);
        Assert.Equal($"moved@1.00 autoStart@{1f + stayed:0.00} autoDone@{2f + stayed:0.00}", Told);
        Assert.Equal(hiddenAt, Coordinate(axis), 3);
    }

    private float Coordinate(int axis) => axis == 0 ? cell.Transform.LocalPosition.X : cell.Transform.LocalPosition.Y;

    [Fact]
    public void A_cell_without_a_canvas_group_says_so_and_never_shows()
    {
        // Has no CanvasGroup, so each call below must return without throwing and leave the cell
        // not ready.
        var bare = new SceneObject("Bare", withRect: true).AddComponent<MsgMoveCell>();

        bare.initAni(1f);
        bare.Show();
        bare.ForceHide();
        Wait(1f);

        Assert.False(bare.IsReady || bare.inShowAnim);
        Assert.Contains(fixture.Errors, line => line.Contains("has no canvas group"));
    }

    [Fact]
    public void The_stack_root_tells_lua_its_direction_and_metrics()
    {
        var pool = new SceneObject("Stack", withRect: true).AddComponent<MsgMovePool>();
        pool.msgDir = MsgMovePool.direct.向下;
        fixture.Lua.SetPath("pool", pool);

        // The addition reads cellHeight through Lua before writing it, so the expected 32 checks
        // the starting 30 as well as the write.
        fixture.Run("pool.space = 4 pool.cellHeight = pool.cellHeight + 2");

        Assert.Equal((1, 32, 4), (fixture.Get<int>("pool:GetMsgDir()"), pool.cellHeight, pool.space));
    }
}
