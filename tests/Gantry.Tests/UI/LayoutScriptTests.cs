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

        fixture.Run("""
            local function xs()
                local list = {}
                for _, name in ipairs({ "A", "B", "C" }) do
                    local rect = c:GetCom(12, "Root/Row/" .. name).Transform
                    list[#list + 1] = rect.AnchoredPosition.x - rect.Pivot.x * rect.SizeDelta.x
                end
                return table.concat(list, " ")
            end
            UIUtils.RebuildLayoutImmediately(row.Transform)
            before = xs()
            row.Spacing = 25
            UIUtils.RebuildLayoutImmediately(row.Transform)
            after = xs()
            spacing = row.Spacing
            """);

        Assert.Equal("0 60 130", fixture.Get<string>("before"));
        Assert.Equal("0 75 160", fixture.Get<string>("after"));
        Assert.Equal(25, fixture.Get<double>("spacing"));
    }

    [Fact]
    public void An_immediate_rebuild_from_a_script_gives_the_fitted_size_inside_the_call()
    {
        fixture.Host.Step();

        fixture.Run("""
            local panel = c:GetCom(12, "Panel").Transform
            first = panel.SizeDelta.y
            c:GetCom(12, "Root/Panel/Item2").PreferredHeight = 100
            UIUtils.RebuildLayoutImmediately(panel)
            second = panel.SizeDelta.y
            """);

        Assert.Equal((70, 130), (fixture.Get<double>("first"), fixture.Get<double>("second")));
    }
}
