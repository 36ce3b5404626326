using System.Globalization;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Text;

/// <summary>Display texts by id, filled by Lua from one of its data tables, for templates that name their text by number.</summary>
[LuaExport]
public sealed class UITextContentManager : DestroyableSingleton<UITextContentManager>
{
    private const string TextField = "text";

    private readonly Dictionary<int, string?> _textMap = [];

    /// <summary>
    /// Reads the table as id -> { text = "..." }. An entry that does not fit (a key that is no
    /// number, a value that is no table) stops the load there; entries read before it stay.
    /// </summary>
    public void LoadTextMap(LuaTable? table)
    {
        if (table is null) return;
        var entries = table.Pairs();
        try
        {
            foreach (var (key, value) in entries)
            {
                if (value is not LuaTable entry) return;
                _textMap[Convert.ToInt32(key, CultureInfo.InvariantCulture)] = entry.RawGet(TextField) as string;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // Loading stops at the entry that does not fit, as documented.
        }
        finally
        {
            foreach (var (_, value) in entries) (value as LuaReference)?.Dispose();
            table.Dispose();
        }
    }

    public void SetText(int id, string? text) => _textMap[id] = text;

    /// <summary>The text of the id, or null when it has none.</summary>
    [LuaHide]
    public string? GetText(int id, object? source = null) => _textMap.GetValueOrDefault(id);

    [LuaHide]
    public override void Destroy()
    {
    }
}
