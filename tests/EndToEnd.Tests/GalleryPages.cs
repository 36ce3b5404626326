using Gantry.Lua;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>Reaching a page of the sample's gallery in a 1280x720 window, where one design unit is 2/3 px.</summary>
internal static class GalleryPages
{
    // Window pixels, from the top-left corner, of the main window's gallery button and the gallery's "Next".
    private const string GalleryButton = "1093,473";
    private const string NextButton = "433,653";

    /// <summary>
    /// The clicks that open the gallery at frame 200 and then press "Next" every 60 frames until the
    /// page titled so shows, and the frame of the last click.
    /// </summary>
    public static (List<string> Clicks, int LastClickFrame) ClicksTo(string title)
    {
        var clicks = new List<string> { "--click", "200:" + GalleryButton };
        var index = Index(title);
        for (var i = 1; i < index; i++) clicks.AddRange(["--click", $"{200 + 60 * i}:{NextButton}"]);
        return (clicks, 200 + 60 * (index - 1));
    }

    /// <summary>A page point, counted from the page area's top-left corner in design units, as a window pixel.</summary>
    public static int At(float design) => (int)MathF.Round(106.67f + design * 2 / 3);

    /// <summary>The page's place (from 1) in the gallery's list.</summary>
    public static int Index(string title)
    {
        using var lua = new LuaState();
        var pages = (LuaTable)lua.DoString(File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "lua", "demo", "gallery", "pages.lua")), "=pages")[0]!;
        for (var i = 1; i <= pages.Length; i++)
        {
            if (pages[i] is LuaTable page && page["title"] as string == title) return i;
        }
        throw new InvalidOperationException($"The gallery has no page titled '{title}'.");
    }
}
