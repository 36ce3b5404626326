using System.Text.RegularExpressions;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>Reaching a scene of the gallery's 3D stage page, whose scene buttons stand in two columns of eight at the page's left.</summary>
internal static class GalleryStage
{
    // Design units inside the page area: the first button's centre and the steps between buttons and between columns.
    private const float ButtonCentreX = 140, FirstButtonCentreY = 75, ButtonStep = 80, ColumnStep = 220;
    private const int ButtonsPerColumn = 8;
    private const int FramesToOpenPage = 60;

    /// <summary>The clicks that open the 3D stage page and then press the named scene's button, and the frame of that press.</summary>
    public static (List<string> Clicks, int LastClickFrame) ClicksTo(string scene)
    {
        var (clicks, pageClick) = GalleryPages.ClicksTo("3D stage");
        var click = pageClick + FramesToOpenPage;
        clicks.AddRange(["--click", $"{click}:{ButtonAt(Index(scene))}"]);
        return (clicks, click);
    }

    /// <summary>The window pixel, as "x,y", of the scene button at the given place (from 1).</summary>
    public static string ButtonAt(int index)
    {
        var (column, row) = Math.DivRem(index - 1, ButtonsPerColumn);
        return $"{GalleryPages.At(ButtonCentreX + ColumnStep * column)},{GalleryPages.At(FirstButtonCentreY + ButtonStep * row)}";
    }

    /// <summary>
    /// The scene's place (from 1) in the stage page's list, read from the sources rather than run:
    /// the scene modules need the engine's globals.
    /// </summary>
    public static int Index(string scene)
    {
        var folder = Path.Combine(DemoSample.SourceFolder, "lua");
        var modules = Regex.Matches(File.ReadAllText(Path.Combine(folder, "demo", "gallery", "stage", "scenes.lua")), @"require\(""([\w.]+)""\)");
        for (var i = 0; i < modules.Count; i++)
        {
            var source = File.ReadAllText(Path.Combine(folder, modules[i].Groups[1].Value.Replace('.', '/') + ".lua"));
            if (Regex.Match(source, @"name = ""([^""]+)""").Groups[1].Value == scene) return i + 1;
        }
        throw new InvalidOperationException($"The 3D stage page has no scene named '{scene}'.");
    }
}
