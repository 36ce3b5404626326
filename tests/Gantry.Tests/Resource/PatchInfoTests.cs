/*
 * Exercises PatchInfo, a list of path, MD5 and size fields separated by bars, from reading through
 * reordering to writing. The tests build short texts from the two digests A and B and compare the
 * ordered fileList with the items held in infoDict. Those two can differ in length, because a path
 * may be listed twice but has one item.
 */
using System.Text;
using Gantry.Resource;

namespace Gantry.Tests.Resource;

public class PatchInfoTests
{
    private const string A = "0123456789abcdef0123456789abcdef";
    private const string B = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// Columns are the text, its validity, the paths kept and their sizes. A size that is no number
    /// invalidates the list and ends the reading: with "x" as the size of b, a is kept but c is
    /// not. A last entry that is cut short is merely dropped, and the final bar may be missing.
    /// </summary>
    public static TheoryData<string?, bool, string[], long[]> Texts => new()
    {
        { $"a|{A}|1|b|{B}|22|", true, ["a", "b"], [1, 22] },
        { $"a|{A}|x|b|{B}|2|", false, [], [] },
        { $"a|{A}|1|b|{B}|x|c|{A}|3|", false, ["a"], [1] },
        { $"a|{A}|1|b|", true, ["a"], [1] },
        { $"a|{A}|1", true, ["a"], [1] },
        { "a||1|", true, [], [] },
        // An empty field spoils its own entry only; the entries after it keep their fields.
        { $"a||1|b|{B}|2|", true, ["b"], [2] },
        { $"||1|b|{B}|2|c|{A}||d|{A}|4|", true, ["b", "d"], [2, 4] },
        { $"a|{A}|1|a|{B}|2|", true, ["a", "a"], [2, 2] },
        // An MD5 no file could match spoils its own entry only.
        { $"a|{A.ToUpperInvariant()}|1|b|{B}|2|c|{A}0|3|d|xyz|4|", true, ["b"], [2] },
        // So does a negative size, which would leave the download unchecked and unbounded.
        { $"ui/x.k|{A}|-1|b|{B}|-9223372036854775808|c|{A}|0|", true, ["c"], [0] },
        { "", true, [], [] },
        { null, true, [], [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_entries_of_three_fields_each_on_its_own(string? text, bool isValid, string[] files, long[] sizes)
    {
        var list = new PatchInfo(text);

        Assert.Equal(isValid, list.isValid);
        Assert.Equal(files, list.fileList);
        // Sizes are looked up by path, so when a is listed with 1 and then 2, the later item
        // answers for both places and gives 2, 2.
        Assert.Equal(sizes, list.fileList.Select(file => list.infoDict[file].size));
        Assert.Equal(files.Length, list.Count);
        Assert.Equal(text, list.text);
        // Parse reports an invalid text by returning null, where the constructor clears isValid.
        // Null bytes still give a list.
        Assert.Equal(isValid, PatchInfo.Parse(text is null ? null : Encoding.UTF8.GetBytes(text)) is not null);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("D:/x")]
    [InlineData("a/../../b")]
    public void An_entry_with_an_unsafe_path_is_dropped(string path)
    {
        // The good second entry shows that a refused path costs only itself and leaves the list
        // valid.
        var list = new PatchInfo($"{path}|{A}|1|ok|{B}|2|");
        Assert.True(list.isValid);
        Assert.Equal(["ok"], list.fileList);
        Assert.False(list.Contains(path));
    }

    [Fact]
    public void Writes_its_entries_in_list_order_and_sums_their_sizes()
    {
        var list = new PatchInfo($"b|{B}|2|a|{A}|1|");
        // An added item goes to the end; nothing is sorted, so b stays before a.
        list.AddItem("c", new PatchInfoItem(MD5Digest.Parse(A), 30));

        Assert.Equal($"b|{B}|2|a|{A}|1|c|{A}|30|", list.DumpText());
        Assert.Equal(Encoding.UTF8.GetBytes(list.DumpText()), list.Dump());
        Assert.Equal(33, list.GetSizeTotal());
        Assert.Equal(["b", "a", "c"], list);
        Assert.Equal(list.fileList, new PatchInfo(list.DumpText()).fileList);
        list.ClearText();
        Assert.Null(list.text);
    }

    [Theory]
    [InlineData(new[] { "b", "z" }, new[] { "b", "a", "c" })]
    [InlineData(new[] { "c", "c" }, new[] { "c", "c", "a", "b" })]
    [InlineData(new string[0], new[] { "a", "b", "c" })]
    public void GetFilesInOrder_puts_the_listed_paths_given_first(string[] ordered, string[] result)
    {
        var list = new PatchInfo($"a|{A}|1|b|{A}|1|c|{A}|1|");
        // Listed paths come first as given, then the rest in their former order. The unknown "z"
        // is skipped, while "c" given twice is listed twice, making four entries of three items.
        list.GetFilesInOrder(ordered);
        Assert.Equal(result, list.fileList);
        // Null leaves the present order as it is.
        list.GetFilesInOrder(null);
        Assert.Equal(result, list.fileList);
    }

    [Fact]
    public void SetFileList_forgets_the_items_it_leaves_out_and_refuses_unknown_paths()
    {
        var list = new PatchInfo($"a|{A}|1|b|{A}|2|c|{A}|3|");
        list.SetFileList(["c", "a"]);

        Assert.Equal(["c", "a"], list.fileList);
        Assert.Equal(["a", "c"], list.Keys.Order());
        // The call above dropped the item of b, so b is now unknown and cannot be listed again.
        Assert.Throws<ArgumentException>(() => list.SetFileList(["b"]));
    }

    [Fact]
    public void Items_are_the_same_when_size_and_MD5_are()
    {
        var item = new PatchInfoItem(MD5Digest.Parse(A), 5);
        Assert.Equal("01/23456789abcdef0123456789abcdef", item.md5Path);
        Assert.True(item == new PatchInfoItem(MD5Digest.Parse(A), 5));
        Assert.False(item == new PatchInfoItem(MD5Digest.Parse(A), 6));
        Assert.False(item == new PatchInfoItem(MD5Digest.Parse(B), 5));
    }

    [Fact]
    public void A_list_read_beside_another_takes_its_path_strings_from_it()
    {
        var packaged = new PatchInfo($"ui/a.k|{A}|1|ui/b.k|{B}|2|");
        var server = new PatchInfo($"ui/b.k|{A}|3|ui/c.k|{B}|4|ui/a.k|{A}|1|", packaged);

        // Same compares references: equal text in a second string object would not pass.
        Assert.Same(packaged.fileList[0], server.fileList[2]);
        Assert.Same(packaged.fileList[1], server.fileList[0]);
        // Only the strings are shared. ui/b.k keeps the MD5 and size 3 of its own text, not the 2
        // of the packaged list.
        Assert.Equal($"ui/b.k|{A}|3|ui/c.k|{B}|4|ui/a.k|{A}|1|", server.DumpText());
    }
}
