namespace Gantry.UI.Widgets.Text;

/// <summary>Sets up the fonts per language for the text-mesh texts; the window manager runs it once when it starts.</summary>
public static class TextMeshProHelper
{
    /// <summary>Nothing to set up until the text-mesh library and the language fonts exist.</summary>
    public static void InitTMP()
    {
    }
}
