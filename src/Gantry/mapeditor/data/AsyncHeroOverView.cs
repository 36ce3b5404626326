using Gantry.Engine.Serialization;

namespace Gantry.MapEditor.Data;

/// <summary>The asynchronous-PVP hero sheet's rows, sorted by id, with the sheet's fingerprint.</summary>
[StoredType("AsyncHeroOverView")]
public sealed class AsyncHeroOverView : BaseGlobalSerializedScriptableObject<AsyncHeroOverView>
{
    public const string IdColumn = "英雄ID";

    [Stored] public List<TableShower> heroes = [];
    [Stored] public string? excelMd5;

    /// <summary>Replaces the rows with <paramref name="rows"/>, which it sorts in place.</summary>
    public void UpdateHeroes(List<TableShower> rows, string? fingerprint)
    {
        Catalogue.Sort(rows, IdColumn);
        heroes = [.. rows];
        excelMd5 = fingerprint;
    }

    public TableShower? GetAsyncHeroEditorData(int id) => Catalogue.Find(heroes, IdColumn, id);
}
