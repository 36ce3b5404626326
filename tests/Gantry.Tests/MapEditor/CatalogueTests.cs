/*
 * Checks how the map editor's monster, trap and hero catalogues are filled from CSV sheets and
 * searched. Tests write small sheets to a temporary folder, name them in a Settings object, and
 * let CatalogueSheets read, sort and fingerprint them into a catalogue. Lookups then go through
 * the catalogue's own id column. Sorting reads ids as numbers, whereas lookup compares their text,
 * and several cases rest on that difference.
 */
using Gantry.Engine.Hosting;
using Gantry.Formats;
using Gantry.MapEditor.Data;

namespace Gantry.Tests.MapEditor;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// A new GUID gives each test its own folder, so equal sheet names in parallel tests do not
    /// collide and Dispose can delete the whole folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();

    public CatalogueTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private string Sheet(string name, string text)
    {
        var path = Path.Combine(root, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The first argument is the id and the optional second the name, which is empty when left out.
    /// </summary>
    private static TableShower Row(params string[] idAndName) => new([new("怪物ID", idAndName[0]), new("怪物名称", idAndName.Length > 1 ? idAndName[1] : "")]);

    [Fact]
    public void Monster_sheets_are_read_by_column_sorted_by_id_with_non_integer_ids_last_and_fingerprinted()
    {
        // The ids are out of order both within and across the two sheets, one is no integer, and
        // the quoted cells hold a separator, a comma and doubled quotes.
        var first = Sheet("monsters.csv", "怪物ID,怪物名称,体型\n30,Ogre,\"2;2\"\n4,Rat,1;1\n待定,Draft,\n");
        var second = Sheet("more.csv", "怪物ID,怪物名称\n17,\"Bat, \"\"the\"\" small\"\n05,Padded\n");
        var settings = new Settings { monsterExcelPath = [first, second] };
        var catalogue = new MonsterOverView();

        CatalogueSheets.UpdateMonsters(catalogue, settings);

        // "05" sorts as 5, between 4 and 17, but keeps its text. The rows of both sheets form one
        // sorted list.
        Assert.Equal(["4", "05", "17", "30", "待定"], catalogue.monsters.Select(r => r["怪物ID"]));
        // There is one hash of the raw bytes per sheet, in the order of the configured paths and
        // not of the sorted rows.
        Assert.Equal([MD5Utils.CalculateMD5(File.ReadAllBytes(first))!, MD5Utils.CalculateMD5(File.ReadAllBytes(second))!], catalogue.excelMd5);
        Assert.Equal("Bat, \"the\" small", catalogue.GetMonsterEditorData(17)!["怪物名称"]);
        Assert.Equal("2;2", catalogue.GetMonsterEditorData(30)!["体型"]);
        // Lookup compares texts: "05" is not found as 5, and an unknown id gives none.
        Assert.Null(catalogue.GetMonsterEditorData(5));
        Assert.Null(catalogue.GetMonsterEditorData(999));
        // A row shorter than the header gives its missing cells as "".
        Assert.Equal("", catalogue.GetMonsterEditorData(17)!["体型"]);
    }

    [Fact]
    public void Sorting_is_a_total_order_that_also_sorts_the_callers_rows()
    {
        var rows = new List<TableShower> { Row("b"), Row("30"), Row(""), Row("4", "first four"), Row("a"), Row("-2"), Row("4", "second four"), Row("17") };
        var catalogue = new MonsterOverView();
        catalogue.UpdateMonsters(rows, null);

        // Integers come first by value, negatives included. The rest follow in text order, which
        // puts the empty id before "a".
        string[] expected = ["-2", "4", "4", "17", "30", "", "a", "b"];
        Assert.Equal(expected, rows.Select(r => r["怪物ID"]));
        Assert.Equal(expected, catalogue.monsters.Select(r => r["怪物ID"]));
        // Rows with equal ids keep the order they came in.
        Assert.Equal(["first four", "second four"], catalogue.monsters.Where(r => r["怪物ID"] == "4").Select(r => r["怪物名称"]));
        // Passing null for the fingerprints stores an empty list, so readers need no null check.
        Assert.NotNull(catalogue.excelMd5);
        Assert.Empty(catalogue.excelMd5);
        // The caller's list is sorted in place, but the catalogue holds a list of its own.
        Assert.NotSame(rows, catalogue.monsters);
    }

    [Fact]
    public void Trap_and_hero_catalogues_sort_and_find_by_their_own_id_columns()
    {
        var traps = Sheet("extra.csv", "陷阱ID,名字,作用范围类型\n9,Spikes,1;2\n05,Pit,\n3,Net,\n");
        var heroes = Sheet("heroes.csv", "英雄ID,英雄名称\n12,Kay\n2,Ann\n");
        var settings = new Settings { battleExtraExcelPath = traps, asyncHeroExcelPath = heroes };
        var trapCatalogue = new TrapOverView();
        var heroCatalogue = new AsyncHeroOverView();

        CatalogueSheets.UpdateTraps(trapCatalogue, settings);
        CatalogueSheets.UpdateHeroes(heroCatalogue, settings);

        Assert.Equal(["3", "05", "9"], trapCatalogue.traps.Select(r => r["陷阱ID"]));
        Assert.Equal("Spikes", trapCatalogue.GetTrapEditorData(9)!["名字"]);
        // "05" sorted as 5 above, yet the lookup for 5 looks for the text "5" and finds nothing.
        Assert.Null(trapCatalogue.GetTrapEditorData(5));
        // Traps come from a single sheet, so the fingerprint is one value and not a list as for
        // monsters.
        Assert.Equal(CatalogueSheets.Fingerprint(traps), trapCatalogue.excelMd5);
        Assert.Equal("Ann", heroCatalogue.GetAsyncHeroEditorData(2)!["英雄名称"]);
        Assert.Equal(["2", "12"], heroCatalogue.heroes.Select(r => r["英雄ID"]));
    }

    [Fact]
    public void A_row_lookup_gives_the_first_cell_of_a_column_and_empty_text_for_a_missing_one()
    {
        var row = new TableShower([new("voice", "v1"), new("role", "r"), new("voice", "v2")]);
        Assert.Equal("v1", row["voice"]);
        // Column names are case-sensitive; a wrong name yields empty text rather than an error.
        Assert.Equal("", row["Voice"]);
        Assert.Equal("", new TableShower()["voice"]);
    }

    [Fact]
    public void A_group_written_to_the_settings_is_added_once_and_reads_as_empty()
    {
        var settings = new Settings();
        // The setter acts as an input box: it appends to initBunkerGroup unless the name is
        // already there, and the getter stays empty.
        settings.addInitBunkerGroup = "walls";
        settings.addInitBunkerGroup = "walls";
        settings.addInitBunkerGroup = "towers";
        Assert.Equal(["walls", "towers"], settings.initBunkerGroup);
        Assert.Equal("", settings.addInitBunkerGroup);
    }
}
