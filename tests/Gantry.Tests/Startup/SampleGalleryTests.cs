/*
 * Runs the gallery's motion, buttons, virtual list and emoji pages and its frame rate button, each
 * test in its own started game. Lua opens the gallery or page, the scene world then yields the
 * live components, and the tests act on those directly by invoking click events or pointer
 * handlers, without simulated input. Results come back as log lines the pages write and as
 * component state. Since pages change over several frames, most checks wait in StepUntil, with the
 * run's log as the failure message.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.ScrollList;
using Gantry.Engine.UI.Widgets;
using Gantry.UI;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Buttons;
using Gantry.UI.Widgets.Text;
using Gantry.Util.Transforms;

namespace Gantry.Tests.Startup;

/// <summary>The sample's gallery, opened by script in the started sample game.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleGalleryTests
{
    [Fact]
    public void The_motion_page_plays_its_clip_from_Lua_whose_end_event_reaches_the_page_and_its_tween_slides_the_panel()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        run.Lua!.lua!.DoString("""require("demo.gallery").Open()""", "=test");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery pulse finished")), run.LogText);
        var world = SceneWorld.RequireCurrent();
        var pulse = world.FindActive<LegacyAnimation>()!;
        Assert.Equal("Pulse", pulse.SceneObject.Name);
        // The panel may not exist yet, and a null position never equals the target, so the wait
        // goes on until the tween has reached (500, 200).
        Assert.True(run.StepUntil(() => world.FindObject("Tweened")?.RectTransform?.AnchoredPosition == new Vector2(500, 200)), run.LogText);

        var frames = 0;
        // The condition only counts its own calls and turns true on the 151st, which lets the game
        // run on. The clip must still be playing then, with its end reported just once.
        Assert.True(run.StepUntil(() => ++frames > 150));
        Assert.True(pulse.IsPlaying("pulse"));
        Assert.Equal(1, run.Count("Demo: gallery pulse finished"));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_motion_page_s_pulse_grows_and_shrinks_about_the_square_s_middle()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        run.Lua!.lua!.DoString("""require("demo.gallery").Open()""", "=test");
        Assert.True(run.StepUntil(() => SceneWorld.RequireCurrent().FindActive<LegacyAnimation>() is not null), run.LogText);
        var pulse = SceneWorld.RequireCurrent().FindActive<LegacyAnimation>()!.SceneObject.RectTransform!;
        // One step passes before sampling, because the first centre taken is the reference for all
        // the later ones.
        run.Host.Step();
        var centres = new List<Vector2>();
        var largest = 1f;

        // The condition doubles as a sampler: it records the scale and centre on every call before
        // it looks for the end, so the last frame is included.
        Assert.True(run.StepUntil(() =>
        {
            largest = MathF.Max(largest, pulse.LocalScale.X);
            centres.Add(TransformUtils.GetRectTransformScreenPosition(pulse, new Vector2(0.5f, 0.5f)));
            return run.Logged("Demo: gallery pulse finished");
        }), run.LogText);

        Assert.True(largest > 1.2f, $"the pulse peaks at scale {largest}");
        // A centre may stray less than half a unit from the first sample. Scaling about a corner
        // would shift it far more as the square grows.
        Assert.All(centres, centre => Assert.True(Vector2.Distance(centres[0], centre) < 0.5f, $"the square's middle moves from {centres[0]} to {centre}"));
    }

    [Fact]
    public void The_gallery_s_FPS_button_shows_the_frame_rate_counter_with_the_profiler_s_times_and_hides_it_again()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        run.Lua!.lua!.DoString("""require("demo.gallery").Open()""", "=test");
        run.Host.Step();
        var world = SceneWorld.RequireCurrent();
        var button = world.FindObject("FpsButton")!.GetComponent<Button>()!;

        button.OnClick.Invoke();
        // The counter gets 40 steps to gather its figures before its text is read. The text is
        // taken before the second click hides the panel.
        run.Host.Step(40);
        var counter = world.FindObject("AdvancedFPSCounter(Clone)")!;
        var text = counter.Transform.Find("Panel/Text")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text;
        button.OnClick.Invoke();

        // The rate must be exactly 60, while the three times may take any value with one decimal.
        Assert.Matches(@"^60 FPS\nmain \d+\.\d ms\nupdate \d+\.\d ms\nrender \d+\.\d ms$", text);
        // The object found earlier is still there, and the second click only made it inactive.
        Assert.False(counter.ActiveSelf);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_buttons_page_reports_a_long_press_and_a_locked_press_and_plays_its_panel_out()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        // DoString gives its results as objects, and a Lua number is a boxed double. It must be
        // unboxed as double before it can be cast to int.
        var galleryId = (int)(double)lua.DoString("""return require("demo.gallery").Open()""", "=test")[0]!;
        lua.SetPath("gallery", UIFactory.Instance!.GetUI(galleryId)!.LuaObj);
        lua.DoString("""
            for i, page in ipairs(require("demo.gallery.pages")) do
              if page.title == "buttons" then gallery:ShowPage(i) end
            end
            """, "=test");
        var world = SceneWorld.RequireCurrent();
        Assert.True(run.StepUntil(() => world.FindObject("PanelButton") is not null), run.LogText);
        UIButtonEffect Effect(string name) => world.FindObject(name)!.GetComponent<UIButtonEffect>()!;
        // One event object serves both presses. It starts out eligible for a click, so finding it
        // false at the end shows that a handler cleared it.
        var press = new PointerEventData(PointerInputModule.LeftMouseId) { EligibleForClick = true };

        Effect("HoldButton").OnPointerDown(press);
        // The pointer stays down while the game steps, since the long press is reported only after
        // some time has passed; the release comes after the report.
        Assert.True(run.StepUntil(() => run.Logged("Demo: buttons hold")), run.LogText);
        Effect("HoldButton").OnPointerUp(press);
        Effect("LockedButton").OnPointerDown(press);
        Effect("LockedButton").OnPointerUp(press);
        world.FindObject("PanelButton")!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(run.StepUntil(() => run.Logged("Demo: buttons panel Out done")), run.LogText);
        Assert.False(press.EligibleForClick);
        Assert.Equal(1, run.Count("Demo: buttons locked press"));
        Assert.Equal("Lock", world.FindObject("LockedButton")!.GetComponent<UIAni2>()!.lastAniName);
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_virtual_list_page_script_resets_its_500_Lua_cells_scrolls_to_item_250_fills_cells_by_numbers_from_1_and_replays_its_sweep()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        SampleGallery.ShowPage(run, "virtual list and grid");
        Assert.True(run.StepUntil(() => run.Logged("Demo: virtual list top item 1")), run.LogText);

        var world = SceneWorld.RequireCurrent();
        var list = world.FindActive<OSALScrollView>()!;
        var grid = world.FindActive<OSALGridView>()!;
        Assert.Equal(500, list.ItemsCount);
        // The counts the page logged are compared with those the two views report now, so the list
        // must not be scrolled before this line.
        Assert.Contains($"Demo: virtual list page shows {list.VisibleItemsCount} of 500 items and {grid.VisibleCellsCount} of 400 cells", run.LogText);
        // Only a handful of the 500 items may be visible at once.
        Assert.InRange(list.VisibleItemsCount, 3, 12);
        Assert.Equal(4, grid.CellsPerGroup);
        // Item 1 has one line, item 2 two: the list measured the cells.
        Assert.True(list.GetItemSize(1) > list.GetItemSize(0) + 20, $"{list.GetItemSize(0)} then {list.GetItemSize(1)}");

        world.FindObject("JumpButton")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(run.StepUntil(() => run.Logged("Demo: virtual list top item 250")), run.LogText);
        // The top item is logged before the scroll is known to have ended, so the position is read
        // only once smooth scrolling has stopped.
        Assert.True(run.StepUntil(() => !list.IsSmoothScrolling), run.LogText);
        // Indices count from 0, so item 250 has index 249. Its Y offset must round to 0 at one
        // decimal, which puts it at the top of the view.
        Assert.Equal(0, -list.GetItemViewsHolderIfVisible(249)!.Root.AnchoredPosition.Y, 1);
        // Every cell the list shows was filled for its own item, counted from 1.
        Assert.All(Enumerable.Range(0, list.VisibleItemsCount).Select(i => list.GetItemViewsHolder(i)!), holder =>
            Assert.StartsWith($"Item {holder.ItemIndex + 1} ", holder.realViewRect!.SceneObject.GetComponentInChildren<Engine.UI.Label>()!.Text, StringComparison.Ordinal));

        // The cells in view sweep in from the top one, each reported once, while the list cannot be dragged.
        Assert.False(run.Logged("Demo: virtual list sweep"));
        world.FindObject("SweepButton")!.GetComponent<Button>()!.OnClick.Invoke();
        // Dragging has to go off first and be on again once the finish is logged; checking only
        // the end would not show that it was ever locked.
        Assert.True(run.StepUntil(() => !list.Parameters.DragEnabled.IsOn), run.LogText);
        Assert.True(run.StepUntil(() => run.Logged("Demo: virtual list sweep finished")), run.LogText);
        Assert.True(list.Parameters.DragEnabled.IsOn);
        const string SweptItem = "Demo: virtual list sweep item ";
        // Takes the number after the marker from each log message; messages without the marker
        // become null and are dropped by OfType. A message ending in "sweep item 250" gives 250.
        var swept = run.Entries.Select(entry => entry.Message.IndexOf(SweptItem, StringComparison.Ordinal) is var at and >= 0 ? entry.Message[(at + SweptItem.Length)..] : null)
            .OfType<string>().Select(number => int.Parse(number, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The order counts as well: with 5 items visible the list must read 250, 251, 252, 253,
        // 254, with no gap or repeat.
        Assert.Equal(Enumerable.Range(250, list.VisibleItemsCount), swept);
        Assert.Equal(1, run.Count("Demo: virtual list sweep finished"));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void A_script_sends_an_emoji_chat_line_to_the_emoji_page_and_a_click_on_its_link_brings_the_link_data_back()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        // The script builds the emoji page itself under the gallery's Page node and keeps it in a
        // global. The text it sets holds a link with the data quest:9 and a leaf icon.
        run.Lua!.lua!.DoString("""
            local gallery = require("demo.gallery").Open()
            page = require("demo.gallery.emojipage").New()
            UIUtils.CreateUIChild("demo/gallery/emojipage", page, gallery, "Page", 0, 0, true, -1, nil, 0)
            page.controller:GetCom(14, "Chat").text = "from a script: <4|the quest|quest:9|ffcc00> <01leaf>"
            """, "=test");
        var chat = SceneWorld.RequireCurrent().FindActive<UIEmojiText>()!;
        // The text's items are built as the game steps, so the link's button can be clicked only
        // after the link is among them.
        Assert.True(run.StepUntil(() => chat.ShownItems.Any(item => item.Etype == EmojiType.Link)), run.LogText);
        chat.ShownItems.First(item => item.Etype == EmojiType.Link).Button!.OnClick.Invoke();

        // The page logs the data part of the link, quest:9, and not the words shown for it.
        Assert.True(run.Logged("Demo: emoji link quest:9"), run.LogText);
        Assert.Contains(chat.ShownItems, item => item.Etype == EmojiType.Icon && item.Image is Engine.UI.Image { Sprite.Name: "leaf" });
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
