/*
 * Pins down the file helpers in FileUtils against real files in a temporary folder: path building,
 * listing, copying, moving, deleting and line editing. Much of it concerns the quiet outcomes,
 * where a missing or unsuitable path must give a return value or no effect instead of an
 * exception. Each test case gets its own instance and so its own folder, which Dispose hands back.
 * Expected paths use forward slashes, so the path cases assume a Unix-like platform.
 */
using System.Text;
using Gantry.Formats;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats;

public sealed class FileUtilsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A rooted second path replaces the first, and null counts as empty, which Path.Combine itself
    /// would refuse with an exception.
    /// </summary>
    [Theory]
    [InlineData("a", "/b", "/b")]
    [InlineData("", "b", "b")]
    [InlineData(null, "b", "b")]
    [InlineData("a", null, "a")]
    [InlineData("a/", "b", "a/b")]
    [InlineData("a", "b", "a/b")]
    public void CombinePath_follows_the_platform_rules(string? path1, string? path2, string expected) =>
        Assert.Equal(expected, FileUtils.CombinePath(path1, path2));

    /// <summary>
    /// Only the last dot starts the extension, so "a/b.c.d" becomes "a/b.c_x.d"; without a dot the
    /// suffix goes at the end.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", "_x", "a/b_x.txt")]
    [InlineData("b.txt", "_x", "b_x.txt")]
    [InlineData("a/b", "_x", "a/b_x")]
    [InlineData("a/b.c.d", "_x", "a/b.c_x.d")]
    public void AddFileNameSuffix_puts_the_suffix_before_the_extension(string path, string suffix, string expected) =>
        Assert.Equal(expected, FileUtils.AddFileNameSuffix(path, suffix));

    [Theory]
    [InlineData(null, -1)]
    [InlineData("", 0)]
    [InlineData("hello", 5)]
    public void GetFileSize_is_the_length_or_minus_one(string? content, long expected)
    {
        // Null content stands for a file that was never written, which must give -1 and so stay
        // distinct from an existing empty file, which gives 0.
        var path = content is null ? temp["missing"] : temp.Write("file", content);
        Assert.Equal(expected, FileUtils.GetFileSize(path));
    }

    [Fact]
    public void Exists_tells_files_from_folders()
    {
        var file = temp.Write("sub/file", "x");
        var folder = temp["sub"];
        // The second argument selects the kind to look for: false accepts only a file, true only a
        // folder.
        Assert.Equal([true, false, false, true], [
            FileUtils.Exists(file, false), FileUtils.Exists(file, true),
            FileUtils.Exists(folder, false), FileUtils.Exists(folder, true)]);
    }

    [Fact]
    public void Listing_returns_full_paths_of_direct_files_and_all_lua_files_below()
    {
        temp.Write("top.lua", "");
        temp.Write("top.txt", "");
        temp.Write("sub/deep/inner.lua", "");
        temp.Write("sub/inner.luac", "");

        // Results are sorted before comparing because the file system promises no order. The .luac
        // file checks that the pattern does not match longer extensions.
        Assert.Equal([temp["top.lua"], temp["top.txt"]], FileUtils.GetFilesName(temp.Path).Order());
        Assert.Equal([temp["sub/deep/inner.lua"], temp["top.lua"]], FileUtils.GetLuaFiles(temp.Path).Order());
    }

    [Fact]
    public void CopyFile_with_skipIfSame_leaves_a_target_of_equal_length_and_time()
    {
        var source = temp.Write("src", "aaaa");
        var target = temp["out/dst"];
        // The first copy has no target to compare with, so it must go ahead and also create the
        // "out" folder.
        FileUtils.CopyFile(source, target, skipIfSame: true);
        Assert.Equal("aaaa", File.ReadAllText(target));

        var time = File.GetLastWriteTimeUtc(source);
        // The new text has the same four characters' length, and both times are set equal below.
        // The target keeping "aaaa" shows that content is not compared.
        File.WriteAllText(source, "bbbb");
        File.SetLastWriteTimeUtc(source, time);
        File.SetLastWriteTimeUtc(target, time);
        FileUtils.CopyFile(source, target, skipIfSame: true);
        Assert.Equal("aaaa", File.ReadAllText(target));

        // Five bytes against four breaks the match, so this copy must overwrite the target.
        File.WriteAllText(source, "ccccc");
        FileUtils.CopyFile(source, target, skipIfSame: true);
        Assert.Equal("ccccc", File.ReadAllText(target));
    }

    [Fact]
    public void CopyFile_of_a_missing_source_does_nothing()
    {
        FileUtils.CopyFile(temp["missing"], temp["dst"], skipIfSame: false);
        Assert.False(File.Exists(temp["dst"]));
    }

    [Fact]
    public void CopyFolder_copies_every_file_to_the_same_relative_place()
    {
        temp.Write("src/a.txt", "a");
        temp.Write("src/x/y/b.bin", "b");
        FileUtils.CopyFolder(temp["src"], temp["dst"], skipIfSame: false);
        Assert.Equal("a", File.ReadAllText(temp["dst/a.txt"]));
        Assert.Equal("b", File.ReadAllText(temp["dst/x/y/b.bin"]));
    }

    [Fact]
    public void MoveFile_replaces_the_target_and_creates_its_folder()
    {
        var source = temp.Write("src", "new");
        var target = temp.Write("a/dst", "old");
        FileUtils.MoveFile(source, target);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.False(File.Exists(source));

        // Neither "b" nor "b/c" exists yet, so the move has to create both levels.
        FileUtils.MoveFile(temp.Write("src2", "2"), temp["b/c/dst"]);
        Assert.Equal("2", File.ReadAllText(temp["b/c/dst"]));
    }

    /// <summary>
    /// An existing target blocks the move, unlike MoveFile, which replaces it. A missing source or
    /// an empty path on either side also gives false.
    /// </summary>
    [Theory]
    [InlineData("file", "moved", true)]
    [InlineData("folder", "moved", true)]
    [InlineData("file", "taken", false)]
    [InlineData("folder", "taken", false)]
    [InlineData("missing", "moved", false)]
    [InlineData("", "moved", false)]
    [InlineData("file", "", false)]
    public void MoveFileOrDirectory_reports_whether_it_moved(string source, string target, bool expected)
    {
        temp.Write("file", "f");
        temp.Write("folder/inner", "i");
        temp.Write("taken", "t");
        // Empty strings are passed as they are; sending them through the folder's indexer would
        // hide the case being tested.
        var sourcePath = source == "" ? "" : temp[source];
        var targetPath = target == "" ? "" : temp[target];

        Assert.Equal(expected, FileUtils.MoveFileOrDirectory(sourcePath, targetPath));

        Assert.Equal(expected, Path.Exists(temp["moved"]));
        if (source is "file" or "folder")
        {
            // A refused move must leave the source where it was, and a successful one must not
            // leave a copy behind.
            Assert.Equal(!expected, Path.Exists(temp[source]));
        }

        Assert.Equal("t", File.ReadAllText(temp["taken"]));
    }

    [Fact]
    public void DelFile_deletes_and_never_raises()
    {
        var file = temp.Write("file", "x");
        FileUtils.DelFile(file);
        // The second call meets a file already gone, and the next one is given a folder, which
        // File.Delete would reject. Both must return quietly, and the folder must survive.
        FileUtils.DelFile(file);
        FileUtils.DelFile(temp.Path);
        Assert.False(File.Exists(file));
        Assert.True(Directory.Exists(temp.Path));
    }

    [Fact]
    public void EmptyDirectory_keeps_the_folder_and_DelDirectory_removes_it()
    {
        temp.Write("box/a", "a");
        temp.Write("box/sub/b", "b");
        FileUtils.EmptyDirectory(temp["box"]);
        Assert.Empty(Directory.GetFileSystemEntries(temp["box"]));

        FileUtils.DelDirectory(temp["box"]);
        Assert.False(Directory.Exists(temp["box"]));
        // Both calls now get a folder that no longer exists and must not raise.
        FileUtils.DelDirectory(temp["box"]);
        FileUtils.EmptyDirectory(temp["box"]);
    }

    [Fact]
    public void GetFiles_lists_a_folder_before_its_subfolders_and_logs_each_match()
    {
        temp.Write("a.txt", "");
        // Only an exact-case ".txt" ending counts, so this file must be left out. The case needs a
        // file system that tells the two names apart.
        temp.Write("a.TXT", "");
        temp.Write("s/b.txt", "");
        temp.Write("s/t/c.txt", "");
        temp.Write("s/t/c.txt.bak", "");
        // A link back up the tree would make the walk endless.
        Directory.CreateSymbolicLink(temp["s/t/loop"], temp.Path);

        var recursive = new List<FileInfo>();
        var flat = new List<FileInfo>();
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        FileUtils.GetFiles(temp.Path, ".txt", recursive, isSubcatalog: true);
        FileUtils.GetFiles(temp.Path, ".txt", flat, isSubcatalog: false);

        string[] expected = [temp["a.txt"], temp["s/b.txt"], temp["s/t/c.txt"]];
        // Compared without sorting, because the order is part of the contract: a folder's own
        // matches come before those of its subfolders.
        Assert.Equal(expected, recursive.Select(file => file.FullName));
        Assert.Equal([temp["a.txt"]], flat.Select(file => file.FullName));
        // Three messages come from the recursive call and one from the flat call, each being the
        // full path.
        Assert.Equal([.. expected, temp["a.txt"]], log.Infos);
    }

    [Fact]
    public void RemoveLinesInFile_blanks_matching_lines_and_keeps_the_count()
    {
        var path = temp.Write("code.lua", "keep 1\nDebug.Log(x)\nkeep 2\n  print(y)\n");
        Assert.True(FileUtils.RemoveLinesInFile(path, [@"Debug\.Log", @"^\s*print\("]));
        // Four lines must stay four, so line numbers still fit the old code. The last empty item
        // also depends on the final line break surviving.
        Assert.Equal(["keep 1", "", "keep 2", ""], File.ReadAllLines(path));
    }

    [Theory]
    [InlineData("no match here\r\nnor here")]
    [InlineData("")]
    [InlineData(null)]
    public void RemoveLinesInFile_without_a_match_leaves_the_file_untouched(string? content)
    {
        var path = content is null ? temp["missing"] : temp.Write("file", content);
        var before = content is null ? null : File.ReadAllBytes(path);
        Assert.False(FileUtils.RemoveLinesInFile(path, ["Debug"]));
        // Bytes are compared, not text, so rewriting the file with other line endings would be
        // noticed. For the missing file both sides are null.
        Assert.Equal(before, content is null ? null : File.ReadAllBytes(path));
    }

    [Fact]
    public void WriteAllText_creates_the_folder_and_writes_utf8_without_a_byte_order_mark()
    {
        var path = temp["new/folder/text.json"];
        FileUtils.WriteAllText(path, "名前");
        // A byte order mark would put three extra bytes in front and fail this comparison.
        Assert.Equal(Encoding.UTF8.GetBytes("名前"), File.ReadAllBytes(path));
    }
}
