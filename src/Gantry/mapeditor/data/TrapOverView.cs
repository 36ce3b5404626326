using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The trap sheet's rows, sorted by id, with the sheet's fingerprint.</summary>
[StoredType("TrapOverView")]
public sealed class TrapOverView : BaseGlobalSerializedScriptableObject<TrapOverView>
{
    public const string IdColumn = "陷阱ID";

    [Stored] public List<TableShower> traps = [];
    [Stored] public string? excelMd5;

    /// <summary>Replaces the rows with <paramref name="rows"/>, which it sorts in place.</summary>
    public void UpdateTraps(List<TableShower> rows, string? fingerprint)
    {
        Catalogue.Sort(rows, IdColumn);
        traps = [.. rows];
        excelMd5 = fingerprint;
    }

    public TableShower? GetTrapEditorData(int id) => Catalogue.Find(traps, IdColumn, id);
}
