using System.Globalization;

namespace Gantry.MapEditor.Data;

/// <summary>Sorting and id lookup shared by the monster, trap and hero catalogues.</summary>
internal static class Catalogue
{
    /// <summary>
    /// Sorts rows by their id cell read as a 32-bit integer, ascending; rows whose id is no integer
    /// go last; equal ids, and rows without one, are ordered by the cell's text, so the order is total.
    /// Rows with the very same id text keep their order.
    /// </summary>
    public static void Sort(List<TableShower> rows, string idColumn)
    {
        var sorted = rows.OrderBy(row => row[idColumn], Comparer<string>.Create(Compare)).ToList();
        rows.Clear();
        rows.AddRange(sorted);
    }

    private static int Compare(string a, string b)
    {
        var aNumber = int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var x);
        var bNumber = int.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y);
        if (aNumber != bNumber) return aNumber ? -1 : 1;
        var byNumber = aNumber ? x.CompareTo(y) : 0;
        return byNumber != 0 ? byNumber : string.CompareOrdinal(a, b);
    }

    /// <summary>The first row whose id cell is the plain decimal text of <paramref name="id"/>.</summary>
    public static TableShower? Find(List<TableShower> rows, string idColumn, int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        return rows.FirstOrDefault(row => row[idColumn] == text);
    }
}
