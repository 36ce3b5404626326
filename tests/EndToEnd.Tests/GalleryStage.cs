using System.Text.RegularExpressions;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>
/// Reaching a scene of the gallery's 3D stage page, whose eight scene buttons stand in a column at
/// the page's left, showing eight scenes at a time; the button to the right of the first turns to the next eight.
/// </summary>
internal static class GalleryStage
{
    // Design units inside the page area: the first button's centre, the step between buttons and the turning button's centre.
    private const float ButtonCentreX = 140, FirstButtonCentreY = 75, ButtonStep = 80, MoreButtonCentreX = 360;
    private const int ButtonSlots = 8;
    private const int FramesToOpenPage = 60, FramesToTurnButtons = 30;

    /// <summary>The clicks that open the 3D stage page and then press the named scene's button, and the frame of that press.</summary>
    public static (List<string> Clicks, int LastClickFrame) ClicksTo(string scene)
    {
        var (clicks, pageClick) = GalleryPages.ClicksTo("3D stage");
        var click = pageClick + FramesToOpenPage;
        for (var turn = 0; turn < TurnsTo(scene); turn++, click += FramesToTurnButtons) clicks.AddRange(["--click", $"{click}:{MoreButton}"]);
        clicks.AddRange(["--click", $"{click}:{ButtonOf(scene)}"]);
        return (clicks, click);
    }

    /// <summary>How many presses of the turning button bring the scene's eight into view.</summary>
    public static int TurnsTo(string scene) => (Index(scene) - 1) / ButtonSlots;

    /// <summary>The window pixel, as "x,y", of the button that turns to the next eight scenes.</summary>
    public static string MoreButton => $"{GalleryPages.At(MoreButtonCentreX)},{GalleryPages.At(FirstButtonCentreY)}";

    /// <summary>The window pixel, as "x,y", of the scene's button while its eight are shown.</summary>
    public static string ButtonOf(string scene) => ButtonAt((Index(scene) - 1) % ButtonSlots + 1);

    /// <summary>The window pixel, as "x,y", of the scene button in the given slot (1 to 8) of the eight shown.</summary>
    public static string ButtonAt(int slot) =>
        $"{GalleryPages.At(ButtonCentreX)},{GalleryPages.At(FirstButtonCentreY + ButtonStep * (slot - 1))}";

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
