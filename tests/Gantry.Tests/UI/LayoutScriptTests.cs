/*
 * Runs Lua snippets against a window built from a test layout and compares the positions and sizes
 * they read. The constructor loads the prelude and opens the window, leaving its controller in the
 * script global c, which both tests use. Results come back through script globals read with
 * fixture.Get.
 */
using Gantry.Engine.UI.Layout;

namespace Gantry.Tests.UI;

/// <summary>Scripts driving the layout components of a window and reading the result.</summary>
public sealed class LayoutScriptTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public LayoutScriptTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run($"""w = Win.new("w") win = UIUtils.CreateUIWindow("{UIContent.LayoutWindow}", w, true, 0, false, false, 0) c = w.controller""");
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_script_changes_a_rows_spacing_and_reads_where_its_children_went()
    {
        var row = fixture.ControllerOf(1).CachedTransform.Find("Root/Row")!.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        fixture.Lua.SetPath("row", row);

        // An item's left edge is its anchored x minus pivot times width, so the strings do not
        // depend on the pivots. Item widths of 50 and 60 give 0, 50 + 10, 50 + 60 + 2 * 10 at the
        // first spacing, and 0, 75, 160 at 25.
        fixture.Run("""
            local function xs()
                local list = {}
                for _, name in ipairs({ "A", "B", "C" }) do
                    local rect = c:GetCom(12, "Root/Row/" .. name).transform
                    list[#list + 1] = rect.anchoredPosition.x - rect.pivot.x * rect.sizeDelta.x
                end
                return table.concat(list, " ")
            end
            UIUtils.RebuildLayoutImmediately(row.transform)
            before = xs()
            row.spacing = 25
            UIUtils.RebuildLayoutImmediately(row.transform)
            after = xs()
            spacing = row.spacing
            """);

        Assert.Equal("0 60 130", fixture.Get<string>("before"));
        Assert.Equal("0 75 160", fixture.Get<string>("after"));
        Assert.Equal(25, fixture.Get<double>("spacing"));
    }

    [Fact]
    public void An_immediate_rebuild_from_a_script_gives_the_fitted_size_inside_the_call()
    {
        // A frame lays the window out, so first is read from a settled panel.
        fixture.Host.Step();

        fixture.Run("""
            local panel = c:GetCom(12, "Panel").transform
            first = panel.sizeDelta.y
            c:GetCom(12, "Root/Panel/Item2").preferredHeight = 100
            UIUtils.RebuildLayoutImmediately(panel)
            second = panel.sizeDelta.y
            """);

        // No frame runs between the two reads, so the growth of 60 comes from the rebuild call
        // itself.
        Assert.Equal((70, 130), (fixture.Get<double>("first"), fixture.Get<double>("second")));
    }
}
