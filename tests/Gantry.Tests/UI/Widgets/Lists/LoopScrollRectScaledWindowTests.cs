using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI.Widgets.Lists;

/// <summary>Lists in a window a script opens, under the UI root's canvas scaler, where positions pass through scaled and rounded coordinates.</summary>
public sealed class LoopScrollRectScaledWindowTests
{
    // Cells of 100 in a view of 600 make a screen of six; with 20 between them five end short of the
    // view's end, so the list needs a sixth to scroll. A view one unit longer shows a seventh's start.
    [Theory]
    [InlineData(1920, 1080, true, 0f, 13.3f, 1f, 600f, 6)]
    [InlineData(1280, 720, true, 0f, 13.3f, 1f, 600f, 6)]
    [InlineData(1000, 700, true, 0f, 37f, 1f, 600f, 6)]
    [InlineData(1000, 700, false, 0f, 100f, 1f, 600f, 6)]
    [InlineData(800, 600, false, 0f, 37f, 1f, 600f, 6)]
    [InlineData(1920, 1080, true, 20f, 100f, 1f, 600f, 6)]
    [InlineData(1280, 720, false, 20f, 100f, 1f, 600f, 6)]
    [InlineData(800, 600, false, 20f, 37f, 1f, 600f, 6)]
    [InlineData(1920, 1080, true, 0f, 100f, 0.5f, 600f, 12)]
    [InlineData(1280, 720, false, 0f, 100f, 2f, 600f, 3)]
    [InlineData(1280, 720, true, 0f, 13.3f, 1f, 601f, 7)]
    [InlineData(1000, 700, false, 0f, 100f, 1f, 601f, 7)]
    public void A_view_binds_the_cells_it_shows_and_none_beyond_when_they_exactly_fill_it(int screenWidth, int screenHeight, bool vertical, float spacing, float position, float contentScale, float view, int shown)
    {
        using var fixture = new WindowFixture(screenWidth, screenHeight);
        fixture.OpenWindow("test/plainwindow");
        var root = fixture.Factory.GetUI(fixture.Get<int>("win"))!.gameObject!.Transform.Find("Root")!;
        var list = ListFixture.BuildList(root, vertical, view, cell: 100, spacing);
        list.SceneObject.RectTransform!.AnchoredPosition = new Vector2(position, position);
        list.content!.LocalScale = new Vector3(contentScale, contentScale, 1);
        var binds = new List<int>();
        list.onCellChanged.AddListener((index, bound) =>
        {
            binds.Add(index);
            if (bound is null) list.tempNewCell = ListFixture.NewCell("Cell" + index, vertical, cell: 100);
        });
        fixture.Host.Step();

        list.SetTotalCount(20, 5);
        fixture.Host.Step();
        fixture.Host.Step();

        Assert.Equal((4, 4 + shown), ListFixture.Window(list));
        Assert.Equal(Enumerable.Range(4, shown), binds);
    }
}
