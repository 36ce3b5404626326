/*
 * Opens the gallery through Lua, shows the effects page by its index and waits for the log line
 * that marks the end of its sequence. The state the sequence leaves on the stage is checked first,
 * then a script replays it under the name SHOW with a callback. Lua globals carry the ids, the
 * page table and the callback's results between the script chunks and the C# code.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.UI;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's effects page in the started sample game: its sequence, and a script replaying it by name.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleEffectsPageTests
{
    [Fact]
    public void The_page_plays_its_sequence_to_the_end_and_a_script_replays_it_by_name_hearing_its_end_once()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        lua.DoString("""
            galleryId = require("demo.gallery").Open()
            for i, page in ipairs(require("demo.gallery.pages")) do if page.title == "effects" then effectsIndex = i end end
            """, "=test");
        var gallery = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!.LuaObj!;
        using (var showPage = gallery.GetFunction("ShowPage")) showPage!.Call(gallery, lua.GetPath("effectsIndex"));
        // The gallery's Lua table holds the id of the page it shows, so pageId is read only after
        // ShowPage has run.
        var page = UIFactory.Instance.GetUI(Convert.ToInt32(gallery["pageId"]))!;
        var stage = page.gameObject!.Transform.Find("Stage")!;
        Image Image(string path) => stage.Find(path)!.SceneObject.GetComponent<Image>()!;

        Assert.True(run.Logged("Demo: gallery effects play 20"), run.LogText);
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery effects ended true")), run.LogText);
        Assert.Equal(new Color(0, 1, 0), Image("Swatch").Color);
        Assert.Equal((ImageType.Simple, 1f), (Image("Ring").Type, Image("Ring").FillAmount));
        Assert.Equal(["EffectSpark"], stage.Find("Spark")!.Children.Select(child => child.SceneObject.Name));
        var glow = Image("Glow").DrawnMaterial;
        // The name and the _Color vector are read from the material the image draws with.
        Assert.Equal(("glow (Instance)", new Vector4(1, 0.5f, 1, 1)), (glow.Name, glow.GetVector("_Color")));

        lua.SetPath("page", page.LuaObj);
        lua.DoString("ends = {} page.player:Play('SHOW', function(ok) ends[#ends + 1] = ok end)", "=test");
        Assert.True(run.StepUntil(() => ((LuaTable)lua.GetPath("ends")!).Length > 0));
        // The wait ends at the first callback. Thirty more steps leave time for a second one,
        // which would make the list longer than the single true expected below.
        run.Host.Step(30);

        Assert.Equal([true], ((LuaTable)lua.GetPath("ends")!).Pairs().Select(p => (bool)p.Value!));
        // Only live children are counted, so a destroyed spark still listed under its parent does
        // not matter.
        Assert.Single(stage.Find("Spark")!.Children, child => EngineObject.IsAlive(child.SceneObject));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == LogLevel.Error || entry.Message.StartsWith("UI effect", StringComparison.Ordinal));
    }
}
