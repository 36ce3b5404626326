/*
 * Checks which paths the file helpers accept while storage roots are in force. Setup opens a scope
 * on a fresh temp folder and keeps a second folder outside it as bait. One table of operations is
 * run against three kinds of bad path (outside, with a parent segment, through a link), expecting
 * a single error line and unharmed files. Other tests ask the admission check directly. The last
 * class swaps the process-wide roots, so it puts them back afterwards and stays out of parallel
 * runs.
 */
using Gantry.Tests.Util;
using Gantry.Formats;
using Gantry.Util;

namespace Gantry.Tests.Formats;

/// <summary>
/// xUnit builds a new instance for each test case, so no case sees the folders or the scope of
/// another.
/// </summary>
public sealed class StorageRootsTests : IDisposable
{
    private readonly TempFolder temp = new();

    // A folder of its own beside the root, so it lies outside it wherever the temp folder is.
    private readonly TempFolder outsideFolder = new();
    private readonly IDisposable roots;

    /// <summary>
    /// Field initializers run before this body, so the temp folder already exists when the scope is
    /// opened on it.
    /// </summary>
    public StorageRootsTests() => roots = StorageRoots.Scope(temp.Path);

    private string outside => outsideFolder.Path;

    public void Dispose()
    {
        // The scope ends first, so no root is left pointing at a folder that has already been
        // deleted.
        roots.Dispose();
        temp.Dispose();
        outsideFolder.Dispose();
    }

    /// <summary>Paths with "{root}" standing for the allowed root.</summary>
    public static TheoryData<string, bool> AdmittedPaths() => new()
    {
        { "{root}", true },
        { "{root}/a/b.txt", true },
        { "{root}/./a//b", true },
        { "{root}-evil/file", false },
        { "{root}/a/../b", false },
        { "{root}/a\\..\\b", false },
        { "{root}/..", false },
        { "/etc/passwd", false },
        { "relative/file", false },
        { "", false },
    };

    /// <summary>
    /// The table is static while the root belongs to an instance, so the placeholder is filled in
    /// here. Trimming the trailing separator matters: it turns "{root}-evil/file" into a sibling
    /// that merely shares the root's prefix, which a plain prefix comparison would wrongly admit.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdmittedPaths))]
    public void Admits_only_paths_inside_a_root_without_parent_segments(string path, bool expected) =>
        Assert.Equal(expected, StorageRoots.Admits(path.Replace("{root}", Path.TrimEndingDirectorySeparator(temp.Path))));

    /// <summary>Each script-reachable file operation, called with a path that it must refuse.</summary>
    public static TheoryData<string, Action<string, string>> Operations() => new()
    {
        { "FileUtils.Exists", (path, _) => Assert.False(FileUtils.Exists(path, false)) },
        { "FileUtils.GetFileSize", (path, _) => Assert.Equal(-1, FileUtils.GetFileSize(path)) },
        { "FileUtils.GetFilesName", (path, _) => Assert.Empty(FileUtils.GetFilesName(Path.GetDirectoryName(path)!)) },
        { "FileUtils.GetLuaFiles", (path, _) => Assert.Empty(FileUtils.GetLuaFiles(Path.GetDirectoryName(path)!)) },
        { "FileUtils.CopyFile", (path, inside) => FileUtils.CopyFile(path, inside + ".copy", false) },
        { "FileUtils.CopyFile", (path, inside) => FileUtils.CopyFile(inside, path + ".copy", false) },
        { "FileUtils.CopyFolder", (path, inside) => FileUtils.CopyFolder(Path.GetDirectoryName(path)!, inside + ".dir", false) },
        { "FileUtils.MoveFile", (path, inside) => FileUtils.MoveFile(path, inside + ".moved") },
        { "FileUtils.MoveFileOrDirectory", (path, inside) => Assert.False(FileUtils.MoveFileOrDirectory(inside, path + ".moved")) },
        { "FileUtils.DelFile", (path, _) => FileUtils.DelFile(path) },
        { "FileUtils.DelDirectory", (path, _) => FileUtils.DelDirectory(Path.GetDirectoryName(path)!) },
        { "FileUtils.EmptyDirectory", (path, _) => FileUtils.EmptyDirectory(Path.GetDirectoryName(path)!) },
        { "FileUtils.GetFiles", (path, _) => FileUtils.GetFiles(Path.GetDirectoryName(path)!, "", [], true) },
        { "FileUtils.RemoveLinesInFile", (path, _) => Assert.False(FileUtils.RemoveLinesInFile(path, ["."])) },
        { "MD5Utils.CalculateFileMD5", (path, _) => Assert.Null(MD5Utils.CalculateFileMD5(path)) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_path_outside_the_roots_is_refused_with_an_error_and_touches_nothing(string operation, Action<string, string> call)
    {
        // The table entries derive what they need from this path: some use its folder, others
        // append a suffix to make a destination outside the root.
        var target = Path.Combine(outside, "victim.txt");
        File.WriteAllText(target, "precious");
        var inside = temp.Write("inside.txt", "inside");

        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        call(target, inside);

        Assert.Equal("precious", File.ReadAllText(target));
        // Listing the folder catches what the content check cannot: a copy let through would show
        // up here as "victim.txt.copy".
        Assert.Equal(["victim.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        // The same check for the other direction, where a bad source would leave "inside.txt.copy"
        // or "inside.txt.moved" in the root.
        Assert.Equal(["inside.txt"], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName));
        // Single also fails on two lines, so an operation that takes two paths must report a
        // refusal only once.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith(operation + ": refused path", error);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_parent_segment_is_refused_even_when_it_leads_back_inside(string operation, Action<string, string> call)
    {
        var inside = temp.Write("sub/inside.txt", "inside");
        // Path.Combine does not collapse "..", so the segment reaches the operation intact. Taking
        // the directory name keeps it too, which covers the folder operations.
        var detour = Path.Combine(temp.Path, "sub", "..", "sub", "inside.txt");

        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        call(detour, inside);

        Assert.Equal("inside", File.ReadAllText(inside));
        Assert.Equal(["inside.txt"], Directory.GetFileSystemEntries(temp["sub"]).Select(Path.GetFileName));
        Assert.StartsWith(operation + ": refused path", Assert.Single(log.Errors));
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_link_inside_a_root_that_leads_outside_is_refused_like_a_parent_segment(string operation, Action<string, string> call)
    {
        var target = Path.Combine(outside, "victim.txt");
        File.WriteAllText(target, "precious");
        var inside = temp.Write("inside.txt", "inside");
        // The link's own path lies in the root and has no "..", so only resolving the link can
        // reveal that it leads out.
        Directory.CreateSymbolicLink(temp["escape"], outside);

        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        call(temp["escape/victim.txt"], inside);

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(["victim.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.StartsWith(operation + ": refused path", Assert.Single(log.Errors));
    }

    [Fact]
    public void Links_are_followed_to_where_they_lead_even_when_that_does_not_exist_yet()
    {
        temp.Write("real/file.txt", "x");
        Directory.CreateSymbolicLink(temp["inward"], temp["real"]);
        // A relative target is resolved against the folder that holds the link, here the root, and
        // not against the working directory.
        File.CreateSymbolicLink(temp["relative"], "real/file.txt");
        // Nothing exists at this target yet, but writing through the link would create a file
        // outside the root, so it must be refused already.
        File.CreateSymbolicLink(temp["dangling"], Path.Combine(outside, "made-by-writing.txt"));
        // A link to itself never resolves to a real place; the expected answer is a refusal, not a
        // hang or an exception.
        File.CreateSymbolicLink(temp["loop"], temp["loop"]);

        Assert.True(StorageRoots.Admits(temp["inward/file.txt"]));
        Assert.True(StorageRoots.Admits(temp["relative"]));
        // Neither "new" nor the file exists. The path is still judged by where the existing link
        // in front of them leads.
        Assert.True(StorageRoots.Admits(temp["inward/new/deeper.txt"]));
        Assert.False(StorageRoots.Admits(temp["dangling"]));
        Assert.False(StorageRoots.Admits(temp["loop"]));
    }

    [Fact]
    public void A_root_can_be_listed_but_never_emptied_deleted_or_moved_away()
    {
        var inside = temp.Write("inside.txt", "inside");
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();

        // Reading the root's content is allowed; the three calls after this one would change the
        // root itself and account for the three errors counted below.
        Assert.Equal([inside], FileUtils.GetFilesName(temp.Path));
        FileUtils.EmptyDirectory(temp.Path);
        FileUtils.DelDirectory(temp.Path);
        Assert.False(FileUtils.MoveFileOrDirectory(temp.Path, outside + "-moved"));

        Assert.Equal("inside", File.ReadAllText(inside));
        Assert.Equal(3, log.Errors.Count(e => e.Contains("is a storage root itself", StringComparison.Ordinal)));
        Assert.True(StorageRoots.AdmitsChange(inside));
        // A trailing separator must not make the root pass for something below it.
        Assert.False(StorageRoots.AdmitsChange(temp.Path + "/"));
    }
}

/// <summary>Changes the process-wide roots, so it runs alone.</summary>
[CollectionDefinition(nameof(StorageRootsChangeTests), DisableParallelization = true)]
public sealed class StorageRootsChangeCollection;

/// <summary>
/// xUnit matches this name with the collection definition above, which is what keeps the class from
/// running beside other tests.
/// </summary>
[Collection(nameof(StorageRootsChangeTests))]
public sealed class StorageRootsChangeTests
{
    [Fact]
    public void Set_replaces_the_roots_so_only_paths_below_the_new_ones_are_admitted()
    {
        // Copied to an array before the change, so the finally block can restore the earlier roots
        // even when an assertion fails.
        var before = StorageRoots.Allowed.ToArray();
        var documents = Path.Combine(AppContext.BaseDirectory, "documents");
        try
        {
            // The trailing slash is deliberate input: paths below the folder must be admitted all
            // the same.
            StorageRoots.Set(documents + "/");
            Assert.True(StorageRoots.Admits(Path.Combine(documents, "log", "a.log")));
            Assert.False(StorageRoots.Admits(Path.Combine(Path.GetTempPath(), "a")));
        }
        finally
        {
            StorageRoots.Set(before);
        }
    }
}
