/*
 * Drags a UIDragPage with a simulated mouse and checks where it comes to rest and what it reports
 * to Lua. Drag plays a whole gesture frame by frame, and StepNoting then records the page's x
 * after each frame of the slide that follows. The fixture's recorders stand behind the page's two
 * callbacks: "drags" hears 1 at the start of a drag and 0 at its end, and "turns" hears which way
 * to turn the page.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.UI.Widgets.Input;

namespace Gantry.Tests.UI.Widgets.Input;

/// <summary>A 720 x 400 horizontal page in a view of the same size, dragged with the mouse.</summary>
public sealed class DragPageTests : IDisposable
{
    private readonly InputFixture fixture = new();
    private readonly UIDragPage page;
    /// <summary>
    /// Filled by StepNoting alone, so positions during the drag itself are not in it.
    /// </summary>
    private readonly List<float> seen = [];

    public DragPageTests()
    {
        var view = fixture.Element("View", new Vector2(100, 100), new Vector2(720, 400));
        var pageObject = fixture.Element("Page", Vector2.Zero, new Vector2(720, 400), view.Transform);
        page = pageObject.AddComponent<UIDragPage>();
        page.SetOnDragFunction(fixture.Recorder("drags"));
        page.SetNextPageFunction(fixture.Recorder("turns"));
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    private float X => page.SceneObject.RectTransform!.AnchoredPosition.X;

    /// <summary>Drags by <paramref name="distance"/> counted from where the drag started (past the threshold), then releases.</summary>
    private void Drag(float distance)
    {
        var start = new Vector2(400, 300);
        // The first move goes 12 pixels the same way to get past the drag threshold. The page
        // counts from there, so a distance of -60 leaves it at -60 and not -72.
        var begin = start + new Vector2(MathF.Sign(distance) * 12, 0);
        fixture.Input.MoveMouse(start);
        // Each change of the mouse gets a frame of its own, so that press, move and release are
        // seen as separate events.
        fixture.Host.Step();
        fixture.Input.PressMouse();
        fixture.Host.Step();
        fixture.Input.MoveMouse(begin);
        fixture.Host.Step();
        fixture.Input.MoveMouse(begin + new Vector2(distance, 0));
        fixture.Host.Step();
        fixture.Input.ReleaseMouse();
        fixture.Host.Step();
    }

    private void StepNoting(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            fixture.Host.Step();
            seen.Add(X);
        }
    }

    [Fact]
    public void A_drag_short_of_the_turn_distance_slides_back_on_whole_numbers_over_the_back_time()
    {
        Drag(-59);

        Assert.Equal([1, 0], fixture.Recorded("drags"));
        Assert.Empty(fixture.Recorded("turns"));
        StepNoting(19);
        // Whole numbers are required on each frame of the slide, not only at its end.
        Assert.All(seen, x => Assert.Equal(MathF.Truncate(x), x));
        // The first frame has already left -59 and the ninth is still short of 0, so the page
        // slides instead of snapping back.
        Assert.True(seen[0] > -59 && seen[8] < 0);
        Assert.Equal(0, seen[^1]);
    }

    [Theory]
    [InlineData(-60, 1)]
    [InlineData(60, 0)]
    [InlineData(-200, 1)]
    public void A_drag_of_the_turn_distance_or_more_asks_Lua_for_the_next_page_and_stays_where_the_finger_left_it(float distance, double turn)
    {
        Drag(distance);
        // Long enough for a slide back to have finished, so an unchanged x proves that none was
        // started.
        fixture.Host.Step(30);

        Assert.Equal([turn], fixture.Recorded("turns"));
        Assert.Equal(distance, X);
    }

    [Fact]
    public void Going_to_the_next_page_slides_out_by_the_page_width_and_the_start_of_a_drag_during_the_slide_is_not_reported()
    {
        page.GoToNext(1);
        StepNoting(4);
        Drag(-30);
        // The start is not reported; the end still is, as every end of a drag is.
        Assert.Equal([0], fixture.Recorded("drags"));

        page.GoToNext(-1);
        // Drops the four positions noted during the first slide, leaving only those of the second.
        seen.Clear();
        StepNoting(20);
        Assert.All(seen, x => Assert.Equal(MathF.Truncate(x), x));
        Assert.Equal(-720, seen[^1]);
        Assert.Equal(-720, seen[^3]);
        // Of 20 frames, the 18th is the first at -720: the page arrives there, one page width to
        // the left, and then stays.
        Assert.NotEqual(-720, seen[^4]);
    }

    [Fact]
    public void Lua_functions_are_released_when_replaced_cleared_or_the_page_is_destroyed()
    {
        // Weak values do not keep a function alive, so an entry disappears once the page has let
        // go of its reference.
        fixture.Lua.DoString("weakTurn = setmetatable({}, { __mode = 'v' }) weakDrag = setmetatable({}, { __mode = 'v' })");
        page.SetNextPageFunction(Held("weakTurn"));
        page.SetNextPageFunction(null);
        Assert.True(fixture.Collected("weakTurn"));

        page.SetOnDragFunction(Held("weakDrag"));
        // The function is still set when the page goes, so destroying the page has to release it.
        Gantry.Engine.Core.EngineObject.Destroy(page.SceneObject);
        fixture.Host.Step();
        Assert.True(fixture.Collected("weakDrag"));
    }

    /// <summary>
    /// The function is handed straight to the page and not kept in a variable here, leaving the
    /// page as its holder besides the weak table.
    /// </summary>
    private LuaFunction Held(string weakName) =>
        (LuaFunction)fixture.Lua.DoString($"local f = function() end {weakName}[1] = f return f")[0]!;
}
