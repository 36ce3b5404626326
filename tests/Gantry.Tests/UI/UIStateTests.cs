/*
 * Builds UIState records directly through the constructor, with no prefab loaded, and checks the
 * prefab path and name derived from the window name and what the record reports while its
 * controller is still null.
 */
using Gantry.UI;

namespace Gantry.Tests.UI;

/// <summary>The window record before it has loaded.</summary>
public sealed class UIStateTests
{
    [Theory]
    [InlineData("system/patch/patchcanvas", "ui/system/patch/patchcanvas.prefab", "patchcanvas")]
    [InlineData("login", "ui/login.prefab", "login")]
    public void The_record_names_its_template_and_the_last_segment_of_the_name(string name, string prefabPath, string prefabName)
    {
        var state = new UIState(3, name, null, needShow: false, isWindow: true, parentID: 0);

        Assert.Equal((prefabPath, prefabName, 3), (state.PrefabPath, state.PrefabName, state.ParentID));
    }

    [Fact]
    public void While_loading_an_order_is_only_stored_and_none_reads_as_minus_one()
    {
        var state = new UIState(1, "login", null, needShow: true, isWindow: false, parentID: -1);
        Assert.Equal((-1, -1, true), (state.SortOrder, state.ParentID, state.IsLoading));

        // With no controller to take the order, the record itself has to keep it, so the getter
        // goes from -1 to 25.
        state.SortOrder = 25;

        Assert.Equal(25, state.SortOrder);
        Assert.Null(state.Controller);
    }
}
