using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>A spreadsheet row: its cells in column order. A column named twice counts by its first cell.</summary>
[StoredType("TableShower")]
public sealed class TableShower
{
    [Stored] public List<AttrShower> attrs = [];

    public TableShower() { }

    public TableShower(IEnumerable<KeyValuePair<string, string>> cells) =>
        attrs = cells.Select(cell => new AttrShower { key = cell.Key, value = cell.Value }).ToList();

    /// <summary>The text of the first column named <paramref name="key"/>, or "" when the row has none (the indexer's name is Item).</summary>
    public string this[string key] => attrs.FirstOrDefault(a => a.key == key)?.value ?? "";
}
