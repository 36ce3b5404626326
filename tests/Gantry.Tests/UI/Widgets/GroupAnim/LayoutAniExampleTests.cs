/*
 * Drives LayoutAniExample the way its screen's buttons would and checks the resulting cells and
 * animation records. The constructor builds the screen from a template; Field and Type fill its
 * inputs, and the tests hand one of them to an operation. The operation reads any further values
 * from the controls that follow the one handed in, so the order of siblings in the template
 * matters. Most tests use a plain layout group, while the last puts the same component on a
 * scrolling list with its own fixture. Steps let sweeps finish or start between operations.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.Tests.UI.Widgets.Adapters;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>The layout-animation test screen: its buttons' operations on a layout of cells, read from the screen's fields and dropdowns.</summary>
public sealed class LayoutAniExampleTests : IDisposable
{
    /// <summary>
    /// The options stand in the order of the AniType values, because the selected position is taken
    /// as the type.
    /// </summary>
    private const string Types = """ "options": [ { "text": "In" }, { "text": "FollowUp" }, { "text": "Out" } ] """;

    private readonly GroupAniFixture fixture = new();
    private readonly SceneObject screen;
    private readonly LayoutAniExample example;
    private readonly LayoutAni cells;

    public LayoutAniExampleTests()
    {
        // The ids link the component's fields to the layout, its animation and the cell. The cell
        // is inactive because it only serves as a template. Under "Play", the delay field and the
        // type dropdown must directly follow "Index"; "Lonely" holds an index field with nothing
        // after it, for the failing cases.
        screen = Instantiator.Instantiate(TemplateReader.Read($$"""
            { "root": { "name": "Screen", "transform": { "rect": true, "sizeDelta": [1600, 720] },
              "components": [ { "type": "LayoutAniExample", "fields": { "groupAni": { "ref": 2 }, "parent": { "ref": 1 }, "cell": { "ref": 3 } } } ],
              "children": [
                { "name": "Cells", "id": 1, "transform": { "rect": true, "sizeDelta": [1400, 100] },
                  "components": [ { "type": "HorizontalLayoutGroup", "fields": { "spacing": 10, "childControlWidth": false, "childForceExpandWidth": false } },
                                  { "type": "LayoutAni", "id": 2, "fields": { "replayOnEnable": false, "orderByIndex": true, "delayScale": 0.1,
                                    "alphaAniParam": { "enabled": true, "duration": 0.2, "alphaStart": 0 } } } ] },
                { "name": "Cell", "id": 3, "active": false, "transform": { "rect": true, "sizeDelta": [100, 100] }, "components": [ { "type": "Image" } ] },
                { "name": "Count", "transform": { "rect": true }, "components": [ { "type": "InputField" } ] },
                { "name": "Play", "transform": { "rect": true }, "children": [
                  { "name": "Index", "transform": { "rect": true }, "components": [ { "type": "InputField" } ] },
                  { "name": "Delay", "transform": { "rect": true }, "components": [ { "type": "InputField" } ] },
                  { "name": "Type", "transform": { "rect": true }, "components": [ { "type": "Dropdown", "fields": { {{Types}} } } ] } ] },
                { "name": "Lonely", "transform": { "rect": true }, "children": [
                  { "name": "Index", "transform": { "rect": true }, "components": [ { "type": "InputField" } ] } ] },
                { "name": "AllType", "transform": { "rect": true }, "components": [ { "type": "Dropdown", "fields": { {{Types}} } } ] } ] } }
            """, "ui/test/layoutaniexample.prefab"));
        example = screen.GetComponent<LayoutAniExample>()!;
        cells = screen.Transform.Find("Cells")!.SceneObject.GetComponent<LayoutAni>()!;
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Returns the field so that it can be handed to an operation; calls that drop the result only
    /// prepare a neighbour the operation will read.
    /// </summary>
    private InputField Field(string path, string text)
    {
        var field = screen.Transform.Find(path)!.SceneObject.GetComponent<InputField>()!;
        field.Text = text;
        return field;
    }

    private Dropdown Type(string path, AniType type)
    {
        var dropdown = screen.Transform.Find(path)!.SceneObject.GetComponent<Dropdown>()!;
        dropdown.Value = (int)type;
        return dropdown;
    }

    /// <summary>
    /// Gives the start times in item order, relative to the present moment: 0 starts now, and a
    /// record already under way comes out negative.
    /// </summary>
    private float[] Starts() => [.. cells.playings.Values.OrderBy(record => record.index).Select(record => record.startTime - fixture.Now)];

    [Fact]
    public void Set_count_and_play_brings_the_layout_to_the_count_and_starts_the_in_animations_a_tenth_apart()
    {
        example.SetCountAndPlay(Field("Count", "5"));

        Assert.False(cells.autoSweep);
        Assert.Equal(5, cells.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(cells.Transform.GetChild(i).SceneObject.ActiveSelf));
        // Ordering by index with a delayScale of 0.1 puts item i at i × 0.1 seconds.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f], Starts(), new FloatTolerance(0.001f));
        Assert.All(cells.playings.Values, record => Assert.Equal(AniType.In, record.aniType));

        // The last of the five cells starts at 0.4 and lasts 0.2, so one second finishes them all
        // and the records seen next belong to the second call.
        fixture.Host.Step(10);
        // Blanks around the number are accepted. The count is a target, so five cells shrink to
        // three.
        example.SetCountAndPlay(Field("Count", " 3 "));
        // One step is enough for the change to settle and short enough that the first cell, 0.2
        // seconds long, is still playing.
        fixture.Host.Step();

        Assert.Equal(3, cells.Transform.ChildCount);
        Assert.Equal([0, 1, 2], cells.playings.Keys.Order());
    }

    [Fact]
    public void Add_from_a_script_switches_the_automatic_sweep_on_so_the_added_cells_sweep_in()
    {
        // Switched off first, so the check below proves that Add itself switches it on.
        cells.autoSweep = false;
        fixture.Lua.SetPath("example", example);
        fixture.Lua.SetPath("count", Field("Count", "4"));
        fixture.Lua.DoString("example:Add(count)", "=press");
        fixture.Host.Step();

        Assert.True(cells.autoSweep);
        Assert.Equal(4, cells.Transform.ChildCount);
        // A step has passed since the sweep was asked for, so the gaps to the first start are
        // compared rather than the distances from now.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f], Starts().Select(start => start - Starts()[0]), new FloatTolerance(0.001f));
        Assert.Equal(GroupAniSweep.State.In, cells.state);

        // Add counts on top of what is there, 4 + 2 = 6, whereas SetCountAndPlay sets the total.
        example.Add(Field("Count", "2"));
        Assert.Equal(6, cells.Transform.ChildCount);
    }

    [Fact]
    public void Play_and_schedule_by_index_take_the_delay_or_count_from_the_next_field_and_the_type_from_the_dropdown_after_it()
    {
        example.Add(Field("Count", "5"));
        // Two seconds let the sweep of the added cells end, so the record found at index 2 comes
        // from PlayByIndex.
        fixture.Host.Step(20);

        Field("Play/Delay", "0.5");
        Type("Play/Type", AniType.Out);
        example.PlayByIndex(Field("Play/Index", "2"));
        var record = cells.playings[2];
        Assert.Equal((AniType.Out, 0.5f), (record.aniType, record.startTime - fixture.Now));

        // The same fields serve scheduling: from index 1, 0.5 is no count, 3 is.
        example.ScheduleByIndex(Field("Play/Index", "1"));
        Assert.Empty(cells.scheduled);
        Field("Play/Delay", "3");
        // Starting at index 1, a count of 3 marks 1, 2 and 3. The dropdown still says Out, which
        // shows in the state.
        example.ScheduleByIndex(Field("Play/Index", "1"));
        Assert.Equal([1, 2, 3], cells.scheduled.Order());
        Assert.Equal(GroupAniSweep.State.OutInit, cells.state);

        fixture.Host.Step(20);
        example.ScheduleAll(Type("AllType", AniType.In));
        Assert.Equal([0, 1, 2, 3, 4], cells.playings.Keys.Order());
        Assert.All(cells.playings.Values, played => Assert.Equal(AniType.In, played.aniType));
    }

    /// <summary>
    /// The columns are the button, the field handed in, the field changed, its text and a part of
    /// the warning. Three cells exist beforehand, so adding 498 asks for 501, one over the limit.
    /// With 2147483647 the total is 2147483650, more than an int holds, and the message must show
    /// it without wrapping.
    /// </summary>
    [Theory]
    [InlineData("Add", "Count", "Count", "", "is not a count")]
    [InlineData("Add", "Count", "Count", "-2", "is not a count")]
    [InlineData("SetCountAndPlay", "Count", "Count", "two", "is not a count")]
    [InlineData("Add", "Count", "Count", "498", "a layout takes at most 500 cells, not 501")]
    [InlineData("Add", "Count", "Count", "2147483647", "a layout takes at most 500 cells, not 2147483650")]
    [InlineData("PlayByIndex", "Play/Index", "Play/Index", "1.5", "is not an index")]
    [InlineData("PlayByIndex", "Play/Index", "Play/Delay", "soon", "is not a number")]
    [InlineData("PlayByIndex", "Lonely/Index", "Lonely/Index", "1", "has no InputField for the delay 1 after it")]
    [InlineData("ScheduleByIndex", "Lonely/Index", "Lonely/Index", "1", "has no InputField for the count 1 after it")]
    public void A_field_without_a_usable_number_or_its_neighbour_changes_nothing_and_says_why(string button, string handedIn, string changed, string text, string warning)
    {
        example.Add(Field("Count", "3"));
        fixture.Host.Step(20);
        // The sweep has ended by now, so a record or mark started by the refused operation would
        // change these counts.
        var before = (cells.Transform.ChildCount, cells.playings.Count, cells.scheduled.Count);
        // Usable values go in first and the row's text last, so only the field under test can be
        // the cause of the refusal.
        Field("Play/Index", "1");
        Field("Play/Delay", "0");
        Field(changed, text);

        var field = screen.Transform.Find(handedIn)!.SceneObject.GetComponent<InputField>();
        Action press = button switch
        {
            "Add" => () => example.Add(field),
            "SetCountAndPlay" => () => example.SetCountAndPlay(field),
            "PlayByIndex" => () => example.PlayByIndex(field),
            _ => () => example.ScheduleByIndex(field),
        };
        press();
        // Gives a change that would only take effect on the next frame the chance to show.
        fixture.Host.Step();

        Assert.Equal(before, (cells.Transform.ChildCount, cells.playings.Count, cells.scheduled.Count));
        Assert.Contains(fixture.Log.Warnings, entry => entry.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_dropdown_option_past_the_animation_types_schedules_nothing()
    {
        example.Add(Field("Count", "3"));
        fixture.Host.Step(20);
        var all = screen.Transform.Find("AllType")!.SceneObject.GetComponent<Dropdown>()!;
        // The new option takes position 3, just past the last animation type at 2, so it can be
        // selected without naming a type.
        all.AddOptions(["Spin"]);
        all.Value = 3;

        example.ScheduleAll(all);

        Assert.Empty(cells.scheduled);
        Assert.Empty(cells.playings);
        Assert.Contains(fixture.Log.Warnings, entry => entry.Message.Contains("option 3 of 'AllType' is no animation type", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_cell_template_or_a_group_the_buttons_do_nothing()
    {
        // The cell is cleared while the group is still set, so Add and SetCountAndPlay meet a
        // missing template alone. The group goes afterwards, for ScheduleAll.
        example.cell = null;
        example.Add(Field("Count", "3"));
        example.SetCountAndPlay(Field("Count", "3"));
        example.groupAni = null;
        example.ScheduleAll(Type("AllType", AniType.Out));
        fixture.Host.Step();

        Assert.Equal(0, cells.Transform.ChildCount);
        Assert.Empty(cells.playings);
        Assert.Contains(fixture.Log.Entries, entry => entry.Message.Contains("no group animation is set", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_list_the_cells_come_from_its_factory_with_records_that_no_lookup_takes_for_a_real_window()
    {
        // The list lives in its own fixture, so from here on time advances through lists.Step and
        // not through the host of this class.
        using var lists = new AdapterFixture();
        var list = lists.NewList(SizeMode.DynamicFull);
        var sweep = list.SceneObject.AddComponent<ScrollViewAni>();
        var template = new SceneObject("Cell", withRect: true);
        template.SetActive(false);
        template.Transform.SetParent(lists.WindowRoot, keepWorldPose: false);
        template.RectTransform!.SizeDelta = new Vector2(400, 60);
        template.AddComponent<Image>();
        template.AddComponent<LayoutElement>().PreferredHeight = 60;
        // The component goes on the window root, the template's parent. Setting scrollView makes
        // it work on the list's item count instead of on children of a layout.
        var onList = template.Transform.Parent!.SceneObject.AddComponent<LayoutAniExample>();
        (onList.groupAni, onList.parent, onList.cell, onList.scrollView) = (sweep, lists.WindowRoot as RectTransform, template, list);
        var count = new SceneObject("Count", withRect: true).AddComponent<InputField>();
        lists.Step();

        count.Text = "3";
        onList.Add(count);
        lists.Step();
        // The second press adds to the first, 3 + 3 = 6, while SetCountAndPlay below brings the
        // list down to 2.
        onList.Add(count);
        lists.Step();
        Assert.Equal(6, list.ItemsCount);

        count.Text = "2";
        onList.SetCountAndPlay(count);
        lists.Step();
        Assert.Equal(2, list.ItemsCount);
        Assert.False(sweep.autoSweep);
        Assert.Equal([0, 1], sweep.playings.Keys.Order());

        // The real window's id is positive, so negative cell ids cannot match it. They must also
        // differ from each other, and the holders carry no uiState.
        var window = lists.Window.Get<int>("win");
        var holders = Enumerable.Range(0, list.VisibleItemsCount).Select(i => (OSALCellHolder)list.GetViewHolderByVisibleIndex(i)!).ToList();
        Assert.All(holders, holder => Assert.True(holder.uiObjID < 0, $"demo cell id {holder.uiObjID}"));
        Assert.Equal(holders.Count, holders.Select(holder => holder.uiObjID).Distinct().Count());
        Assert.All(holders, holder => Assert.Null(holder.uiState));
        Assert.True(window > 0);
        // The template is inactive, so the views made from it have to be switched on to be seen.
        Assert.All(holders, holder => Assert.True(holder.realViewRect!.SceneObject.ActiveInHierarchy));
    }
}
