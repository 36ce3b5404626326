/*
 * Opens the comments page in a started sample game and inspects its BulletScreen, which keeps
 * comments waiting and then shows them as moving bullets in rows. One test pushes comments from
 * Lua, hides one type and watches the frames that follow; the other measures row spacing against
 * the tallest line shown. Both wait for the streaming log line before they touch the screen.
 */
using Gantry.Lua;
using Gantry.UI;
using Gantry.UI.Widgets.Comments;
using Gantry.UI.Widgets.Layout;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's comments page in the started sample game, driven by script.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleCommentsPageTests
{
    [Fact]
    public void A_script_streams_two_hundred_comments_of_three_types_hides_one_and_the_tags_wrap_into_rows()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        // The page's index is looked up by title, so the test does not depend on the order of the
        // gallery's pages.
        lua.DoString("""
            galleryId = require("demo.gallery").Open()
            for i, page in ipairs(require("demo.gallery.pages")) do if page.title == "comments and tags" then commentsIndex = i end end
            """, "=test");
        var gallery = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!.LuaObj!;
        // The gallery is passed as the function's self argument. pageId is read only after this
        // call, so that it names the page just shown.
        using (var showPage = gallery.GetFunction("ShowPage")) showPage!.Call(gallery, lua.GetPath("commentsIndex"));
        var page = UIFactory.Instance.GetUI(Convert.ToInt32(gallery["pageId"]))!;
        Assert.True(run.StepUntil(() => run.Logged("Demo: comments page streaming")), run.LogText);
        var screen = page.gameObject!.Transform.Find("Bullets")!.SceneObject.GetComponent<BulletScreen>()!;

        lua.SetPath("page", page.LuaObj);
        // i % 3 gives 66 comments of type 0 and 67 each of types 1 and 2. Hiding follows in the
        // same script, before a frame can show any of them.
        lua.DoString("""
            for i = 1, 200 do page.bullets:AddBullet("fan " .. i .. ": ", "comment " .. i, i % 3, false) end
            page:OnHideGiftsClicked()
            """, "=test");

        Assert.DoesNotContain(screen.WaitingComments, comment => comment.type == 2);
        var frames = 0;
        var giftSeen = false;
        // The condition doubles as a per-frame probe and ends the wait at its 121st check.
        Assert.True(run.StepUntil(() =>
        {
            // Accumulates over the frames, so a type 2 bullet visible for a single frame is still
            // caught.
            giftSeen |= screen.ShowingBullets.Any(b => b.type == 2 && b.Visible);
            return ++frames > 120;
        }));
        Assert.False(giftSeen);
        Assert.Contains(screen.ShowingBullets, b => b.type == 0 && b.Visible);
        Assert.Contains(screen.ShowingBullets, b => b.type == 1 && b.Visible);
        Assert.True(run.Logged("Demo: comments gifts hidden"));

        var tags = page.gameObject.Transform.Find("Tags")!;
        Assert.NotNull(tags.SceneObject.GetComponent<IrregularLayoutGroup>());
        var chips = tags.Children.Cast<Engine.Scene.RectTransform>().ToList();
        // More than one distinct Y means that the chips occupy more than one row.
        Assert.True(chips.Select(chip => chip.AnchoredPosition.Y).Distinct().Count() > 1, "the tags wrap into rows");
        Assert.All(chips, chip => Assert.True(chip.AnchoredPosition.X + chip.Rect.Width <= 1040.5f, $"{chip.Name} sticks out of its row"));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void Comment_rows_lie_at_least_a_line_apart_inside_the_comments_area_which_clips_what_flies_past_its_edges()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var page = run.OpenGalleryPage("comments and tags");
        Assert.True(run.StepUntil(() => run.Logged("Demo: comments page streaming")), run.LogText);
        var area = (Engine.Scene.RectTransform)page.gameObject!.Transform.Find("Bullets")!;
        var screen = area.SceneObject.GetComponent<BulletScreen>()!;
        Assert.True(run.StepUntil(() => screen.ShowingBullets.Count >= 3), run.LogText);
        // The tallest text on show sets the line height; a bullet without large text counts as 0
        // there.
        var line = screen.ShowingBullets.Max(bullet => MathF.Max(bullet.mEmojiText.PreferredHeight, bullet.mEmojiLargeTxt?.PreferredHeight ?? 0));
        var rows = screen.RowInfos.Select(row => row.posY).ToList();

        // Rows run from the top down with falling posY: rows at 0 and -30 are 30 apart, enough for
        // a line of 24.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.First - pair.Second >= line, $"rows at {pair.First} and {pair.Second} are closer than a line of {line}"));
        // The area's top edge is 0 and Y falls below it. In an area 100 high with a line of 20, a
        // row's top may lie from 0 down to -80.
        Assert.All(rows, top => Assert.True(top <= 0 && top - line >= -area.Rect.Height, $"the row at {top} leaves the area of height {area.Rect.Height}"));
        Assert.NotNull(area.SceneObject.GetComponent<Engine.UI.Masks.Mask>());
    }
}
