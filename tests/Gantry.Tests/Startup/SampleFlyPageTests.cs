/*
 * Opens the fly page in a fresh started game for each test. The first test follows the opening fly
 * from button to bag, checks where the tip and grid ended up, then has a script start a fly of its
 * own and records its callbacks in Lua globals. The second compares screen boxes to find what the
 * tip overlaps and checks the sibling order. Both measure elements through TransformUtils, so
 * elements under different parents can be compared.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;
using Gantry.UI;
using Gantry.UI.Widgets.Layout;
using Gantry.Util.Transforms;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's fly page in the started sample game: the opening fly, the tip, the grid, and a fly a script asks for.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleFlyPageTests
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void The_item_flies_from_the_button_to_the_bag_the_tip_flips_right_and_a_script_hears_its_own_fly_land()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        var page = run.OpenGalleryPage("fly, tips and grids");
        var root = page.gameObject!.Transform;
        RectTransform Child(string path) => (RectTransform)root.Find(path)!;
        // The item is matched by the start of its name, and Single fails if the page's root has
        // none or more than one.
        var item = (RectTransform)root.Children.Single(child => child.SceneObject.Name.StartsWith("FlyItem", StringComparison.Ordinal));
        run.Host.Step();

        Assert.True(Vector2.Distance(ScreenCentre(Child("FlyButton")), ScreenCentre(item)) < 2, "the item starts over the button");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery fly landed")), run.LogText);
        Assert.True(Child("Bag/Landed").SceneObject.ActiveSelf);
        // By the time it lands, the item no longer hangs directly under the page's root.
        Assert.NotSame(root, item.Parent);

        var (button, tip) = (Child("TipButton"), Child("Tip"));
        // The expected X is the button's X plus its width, a gap of 16 and half the tip's width,
        // compared to two decimals.
        Assert.Equal(button.LocalPosition.X + button.Rect.Width + 16 + tip.Rect.Width / 2, tip.LocalPosition.X, 2);
        var grid = Child("Grid").SceneObject;
        Assert.Equal(6, grid.GetComponent<GridLayoutGroupExtra>()!.lineCount);
        Assert.Equal(24f, grid.GetComponent<GridLayoutGroup>()!.Spacing.X, 3);

        lua.SetPath("page", page.LuaObj);
        lua.DoString("""
            page.controller:MoveFromTo(page.controller, "ui/demo/gallery/flyitem", page.bag.transform, page.button, 0.5,
                function() back = true end, function(progress) lastProgress = progress end)
            """, "=test");
        Assert.True(run.StepUntil(() => lua.GetPath("back") is true), run.LogText);
        // Lua numbers arrive as doubles, so the expected value is 1.0; an int 1 would not equal
        // the boxed result.
        Assert.Equal(1.0, lua.GetPath("lastProgress"));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_tip_is_drawn_over_every_element_of_the_page_its_box_overlaps()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var root = run.OpenGalleryPage("fly, tips and grids").gameObject!.Transform;
        // The boxes are measured only after two steps, once the page has had frames in which to be
        // laid out.
        run.Host.Step(2);
        var tip = (RectTransform)root.Find("Tip")!;
        var tipBox = ScreenBox(tip);

        var overlapped = root.Children.Cast<RectTransform>().Where(other => other != tip && Overlap(tipBox, ScreenBox(other))).ToList();

        // Assert.All passes on an empty list, so the grid must be among the overlapped elements
        // for the order check to mean anything.
        Assert.Contains(overlapped, other => other.Name == "Grid");
        // Siblings are drawn in index order, so a lower index than the tip's means the element
        // lies beneath it.
        Assert.All(overlapped, other => Assert.True(other.SiblingIndex < tip.SiblingIndex, $"{other.Name} is drawn over the tip"));
    }

    /// <summary>
    /// The normalized points (0, 0) and (1, 1) are opposite corners of the rect, which gives its
    /// box on screen.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(RectTransform element) =>
        (TransformUtils.GetRectTransformScreenPosition(element, Vector2.Zero), TransformUtils.GetRectTransformScreenPosition(element, Vector2.One));

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: X ranges 0 to 10 and 10
    /// to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static Vector2 ScreenCentre(RectTransform element) => TransformUtils.GetRectTransformScreenPosition(element, Centre);
}
