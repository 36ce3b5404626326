using Gantry.UI.Widgets.Adapters;

namespace Gantry.Tests.UI.Widgets.Adapters;

/// <summary>Cell callbacks of lists and grids that change the item count of their own list while it binds its cells.</summary>
public sealed class CountChangeInCallbackTests : IDisposable
{
    private readonly AdapterFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>Grid or list, the callback ("create" or "update") that changes the count on item 2, the change, and the item count it leaves.</summary>
    public static TheoryData<bool, string, string, int> Changes => new()
    {
        { false, "update", "OSALResetItems(list, 1)", 1 },
        { true, "update", "OSALResetItems(list, 1)", 1 },
        { false, "create", "OSALResetItems(list, 0)", 0 },
        { false, "update", "OSALRemoveItems(list, 2, 38, false)", 2 },
        { true, "update", "OSALInsertItems(list, 1, 5, false)", 45 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_count_change_asked_by_a_cell_callback_comes_after_the_binding_pass_that_called_it(bool grid, string callback, string change, int count)
    {
        Func<int> itemCount;
        if (grid)
        {
            var view = fixture.NewGrid();
            itemCount = () => view.CellsCount;
        }
        else
        {
            var view = fixture.NewList(SizeMode.DynamicCache);
            itemCount = () => view.ItemsCount;
        }
        fixture.Window.Run($$"""
            local function changeOnce(n) if n == 2 and not changed then changed = true w.controller:{{change}} end end
            local create, update = onCreate, onUpdate
            if "{{callback}}" == "create" then create = function(n) changeOnce(n) return onCreate(n) end
            else update = function(n, cell) onUpdate(n, cell) changeOnce(n) end end
            w.controller:OSALSetCallback(list, create, update, onHide)
            w.controller:OSALResetItems(list, 40)
            """);
        fixture.Step(2);

        Assert.Empty(fixture.Window.Errors);
        Assert.Equal(count, itemCount());
        Assert.Equal(count > 0, fixture.Window.Get<bool>("w.controller:OSALGetLuaObjIfVisible(list, 1) ~= nil"));
    }

    [Fact]
    public void An_update_callback_that_resets_its_list_on_every_bind_resets_it_once_a_frame_instead_of_without_end()
    {
        var list = fixture.NewList(SizeMode.DynamicCache);
        fixture.Window.Run("""
            resets = 0
            w.controller:OSALSetCallback(list, onCreate, function(n, cell) onUpdate(n, cell) resets = resets + 1 w.controller:OSALResetItems(list, 3) end, onHide)
            w.controller:OSALResetItems(list, 3)
            """);
        fixture.Step(3);

        Assert.Empty(fixture.Window.Errors);
        Assert.Equal(3, list.ItemsCount);
        // The three binds of each reset ask for one more, which replaces the ones asked before it.
        Assert.Equal(3 * 4, fixture.Window.Get<int>("resets"));
    }
}
