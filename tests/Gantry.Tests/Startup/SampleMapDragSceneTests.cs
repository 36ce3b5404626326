/*
 * Shows the map-drag scene on the 3D stage page and lets a Lua script push a mover east on every
 * frame until the shore stops it. The script hooks the frame events and gathers positions and a
 * count of frames out of bounds in globals. The test steps the host, then reads those globals and
 * checks the path.
 */
using Gantry.Lua;
using Gantry.UI;

namespace Gantry.Tests.Startup;

/// <summary>The 3D stage page's map-drag scene in the started sample game, driven from a script.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleMapDragSceneTests
{
    [Fact]
    public void A_script_drags_a_mover_over_the_scenes_ground_and_reads_it_stop_at_the_shore()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        SampleGallery.ShowPage(run, "3D stage");
        var lua = run.Lua!.lua!;
        ShowScene(lua, "Map drag");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery stage map drag ready")), run.LogText);

        // The shore reaches no further east than its tip at (5.5, -1), where the pull at the shore leads.
        lua.DoString("""
            local ground = require("demo.gallery.stage.mapdrag").holder.transform:Find("MapGround")
            local target = GameObject.New("ScriptTarget")
            target.transform.position = ground.position
            local mover = target:AddComponent("BoundedDragMover")
            mover:SetRayLayer(GameConfig.BoundMoveField)
            mover:SetDragState(true)
            xs, outside = {}, 0
            FrameEvents.Update:Add(function() mover:Translate(Vector3.New(0.5, 0, 0), false) end)
            FrameEvents.LateUpdate:Add(function()
                xs[#xs + 1] = string.format("%.2f", target.transform.position.x - ground.position.x)
                if not mover:IsInBound() then outside = outside + 1 end
            end)
            """, "=test");
        // Twenty-four pushes of 0.5 ask for 12 units, well past the limit of 5.5, so the mover is
        // sure to meet the shore.
        run.Host.Step(24);

        // The samples are put in order of their Lua index, because the differences below make
        // sense only frame by frame. The script wrote them as text with two decimals, so they are
        // parsed with the invariant culture.
        var xs = ((LuaTable)lua.GetPath("xs")!).Pairs().OrderBy(p => (double)p.Key).Select(p => double.Parse((string)p.Value!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var steps = xs.Zip(xs.Skip(1), (a, b) => Math.Round(b - a, 2)).ToList();
        // The first eight moves are full steps of 0.5, so the mover runs freely over the ground
        // before the shore matters.
        Assert.Equal(Enumerable.Repeat(0.5, 8), steps.Take(8));
        Assert.All(xs, x => Assert.True(x <= 5.5, $"{x} is past the shore: {string.Join(", ", xs)}"));
        // The last sample must lie close to the tip, which rules out a mover that stopped early.
        Assert.InRange(xs[^1], 5.25, 5.5);
        Assert.Equal(0.0, lua.GetPath("outside"));
        Assert.DoesNotContain(run.Entries, e => e.Level == Gantry.Engine.Core.LogLevel.Error);
    }

    /// <summary>
    /// Finds the scene's index by its name in Lua and passes it to the page's ShowScene. It reads
    /// the global galleryId, so the gallery must have been opened through SampleGallery first. The
    /// name is pasted into a quoted Lua string and must not contain quotes itself.
    /// </summary>
    private static void ShowScene(LuaState lua, string name)
    {
        var gallery = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!.LuaObj!;
        var page = UIFactory.Instance.GetUI(Convert.ToInt32(gallery["pageId"]))!.LuaObj!;
        var index = lua.DoString($$"""
            for i, scene in ipairs(require("demo.gallery.stage.scenes")) do if scene.name == "{{name}}" then return i end end
            """, "=test")[0];
        using var show = page.GetFunction("ShowScene");
        show!.Call(page, index);
    }
}
