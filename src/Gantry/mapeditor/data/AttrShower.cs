using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>One cell of a spreadsheet row: its column name and its text.</summary>
[StoredType("AttrShower")]
public sealed class AttrShower
{
    [Stored] public string? key;
    [Stored] public string? value;
}
