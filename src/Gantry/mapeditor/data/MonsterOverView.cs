using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The monster sheet's rows, sorted by id, with the fingerprints of the sheets they came from.</summary>
[StoredType("MonsterOverView")]
public sealed class MonsterOverView : BaseGlobalSerializedScriptableObject<MonsterOverView>
{
    public const string IdColumn = "怪物ID";

    [Stored] public List<TableShower> monsters = [];
    [Stored] public List<string> excelMd5 = [];

    /// <summary>Replaces the rows with <paramref name="rows"/>, which it sorts in place.</summary>
    public void UpdateMonsters(List<TableShower> rows, List<string>? fingerprints)
    {
        Catalogue.Sort(rows, IdColumn);
        monsters = [.. rows];
        excelMd5 = fingerprints is null ? [] : [.. fingerprints];
    }

    public TableShower? GetMonsterEditorData(int id) => Catalogue.Find(monsters, IdColumn, id);
}
