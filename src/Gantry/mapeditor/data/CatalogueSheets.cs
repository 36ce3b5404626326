using CsvHelper;
using Gantry.Formats;

namespace Gantry.MapEditor.Data;

/// <summary>
/// The design sheets as the designers export them: CSV files (UTF-8, a header row of column names)
/// read into rows, with the MD5 fingerprint of each file. The settings name the files.
/// </summary>
public static class CatalogueSheets
{
    /// <summary>The rows of a sheet; each row's cells are paired with the header's column names, in column order.</summary>
    public static List<TableShower> ReadRows(string path)
    {
        using var csv = CsvReader.FromFile(path, new CsvReaderOptions { Separator = ',' });
        var rows = new List<TableShower>();
        while (csv.Read())
        {
            // A short row gives its missing cells as "".
            var header = csv.Headers;
            rows.Add(new TableShower(header.Select((column, i) => new KeyValuePair<string, string>(column, i < csv.FieldCount ? csv.GetString(i) : ""))));
        }
        return rows;
    }

    /// <summary>The MD5 text of the file's bytes.</summary>
    public static string Fingerprint(string path) => MD5Utils.CalculateMD5(File.ReadAllBytes(path))!;

    /// <summary>Fills the monster catalogue from the settings' monster sheets, in their order.</summary>
    public static void UpdateMonsters(MonsterOverView catalogue, Settings settings) =>
        catalogue.UpdateMonsters(settings.monsterExcelPath.SelectMany(ReadRows).ToList(), settings.monsterExcelPath.Select(Fingerprint).ToList());

    public static void UpdateTraps(TrapOverView catalogue, Settings settings)
    {
        var path = settings.battleExtraExcelPath ?? throw new InvalidOperationException("The settings name no trap sheet (battleExtraExcelPath).");
        catalogue.UpdateTraps(ReadRows(path), Fingerprint(path));
    }

    public static void UpdateHeroes(AsyncHeroOverView catalogue, Settings settings)
    {
        var path = settings.asyncHeroExcelPath ?? throw new InvalidOperationException("The settings name no hero sheet (asyncHeroExcelPath).");
        catalogue.UpdateHeroes(ReadRows(path), Fingerprint(path));
    }
}
