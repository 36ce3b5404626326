using Gantry.UI;

namespace Gantry.Tests.Startup;

/// <summary>Opening a page of the sample's gallery in a started run, by the page's title.</summary>
internal static class SampleGalleryPages
{
    /// <summary>Opens the gallery, lets its canvas take its place for a frame, shows the page titled so and gives the page's record.</summary>
    public static UIState OpenGalleryPage(this StartupRun run, string title)
    {
        var lua = run.Lua!.lua!;
        lua.SetPath("wantedTitle", title);
        lua.DoString("""
            galleryId = require("demo.gallery").Open()
            for i, page in ipairs(require("demo.gallery.pages")) do if page.title == wantedTitle then wantedIndex = i end end
            """, "=test");
        var gallery = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!.LuaObj!;
        run.Host.Step();
        using (var showPage = gallery.GetFunction("ShowPage")) showPage!.Call(gallery, lua.GetPath("wantedIndex"));
        return UIFactory.Instance.GetUI(Convert.ToInt32(gallery["pageId"]))!;
    }
}
