using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>The window manager's colour table by colour id, per engine; empty while no window manager has loaded it.</summary>
public static class UIColorTable
{
    private static readonly EngineSlot<Dictionary<int, UIColorData>> colors = new(() => []);

    public static Dictionary<int, UIColorData> Colors => colors.Value;
}
