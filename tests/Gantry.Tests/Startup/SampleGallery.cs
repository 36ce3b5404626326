using Gantry.Engine.Scene;
using Gantry.UI;

namespace Gantry.Tests.Startup;

/// <summary>The sample's gallery in a started game, opened from Lua on the page of a given title.</summary>
internal static class SampleGallery
{
    /// <summary>Opens the gallery, shows the page titled so and steps until it is drawn; the page's root.</summary>
    public static Transform ShowPage(StartupRun run, string title)
    {
        var lua = run.Lua!.lua!;
        lua.DoString($$"""
            galleryId = require("demo.gallery").Open()
            for i, page in ipairs(require("demo.gallery.pages")) do if page.title == "{{title}}" then pageIndex = i end end
            """, "=test");
        var gallery = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!.LuaObj!;
        using (var showPage = gallery.GetFunction("ShowPage")) showPage!.Call(gallery, lua.GetPath("pageIndex"));
        Assert.True(run.StepUntil(() => run.Logged(title)), run.LogText);
        run.Host.Step();
        return UIFactory.Instance.GetUI(Convert.ToInt32(gallery["pageId"]))!.gameObject!.Transform;
    }
}
