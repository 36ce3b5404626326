/*
 * Checks that paths leading out of a storage folder are refused, both when passed to the index
 * directly and when they arrive in a downloaded list. Each case links a list through IndexFixture
 * first, then looks at results, fetcher calls, the engine log and the files on disk.
 */
using Gantry.Resource;

namespace Gantry.Tools.Tests.Index;

public sealed class TraversalTests : IDisposable
{
    private readonly IndexFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Covers parent steps, rooted paths, drive prefixes, backslashes and a NUL character. In
    /// "ui/../../outside.txt" the first step up cancels ui and the second leaves the storage.
    /// </summary>
    public static TheoryData<string> UnsafePaths => new()
    {
        "../outside.txt", "ui/../../outside.txt", "..", "/etc/passwd", "C:/Windows/win.ini", "c:outside", "ui\\..\\..\\outside.txt", "ui/\0x", "",
    };

    [Theory]
    [MemberData(nameof(UnsafePaths))]
    public void A_path_that_could_leave_its_storage_is_refused_before_any_read_write_or_delete(string path)
    {
        fixture.Index.LinkAll(fixture.ServerList());
        // The capture starts before the lookups so that their refusals are in the log.
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();

        Assert.Equal(ProviderType.Invalid, fixture.Index.GetResFileInfo(path).providerType);
        Assert.Null(fixture.Index.GetFullPathInPatch(path));
        Assert.Null(fixture.Index.GetFullPathInApp(path));
        Assert.Null(fixture.Index.LoadBytes(path, ProviderType.Patch));
        Assert.False(fixture.Index.IsFileExist(path, ProviderType.Patch));
        Assert.False(fixture.Index.ContainsFile(path));
        fixture.Index.EnsureFileInDoc(path, downloadIfNotExist: true);
        Assert.Null(fixture.Index.GetFMODBankPath(path));
        if (path.Length > 0) Assert.Null(ResConfig.GetFullPathInDoc(path));

        Assert.Empty(fixture.Fetcher.Asked);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Unsafe_entries_of_a_downloaded_list_are_dropped_and_never_reach_the_disk()
    {
        var outside = Path.Combine(fixture.Built.Root, "outside.txt");
        File.WriteAllText(outside, "keep");
        // Entries are path|MD5|size| in sequence, so the two unsafe ones can simply be appended to
        // the dump.
        var text = fixture.ServerList().DumpText() + "../../outside.txt|00000000000000000000000000000000|4|/tmp/x|00000000000000000000000000000000|4|";

        using var log = Engine.Tests.Assets.EngineLogCapture.Start();
        var list = PatchInfo.Parse(System.Text.Encoding.UTF8.GetBytes(text))!;
        fixture.Index.LinkAll(list);
        fixture.Index.EnsureFilesInDoc([".*"], downloadIfNotExist: true);

        // Parsing already drops both entries, so linking receives the packaged paths alone.
        Assert.Equal(fixture.Packaged.fileList, list.fileList);
        Assert.DoesNotContain(fixture.Index.GetFiles(), file => file.Contains(".."));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.All(Directory.EnumerateFiles(Path.Combine(fixture.Built.Root, "documents"), "*", SearchOption.AllDirectories),
            file => Assert.StartsWith(fixture.PatchStorage + Path.DirectorySeparatorChar, file));
        // One refusal is logged for each of the two appended entries.
        Assert.Equal(2, log.Errors.Count(line => line.Contains("is refused because")));
    }
}
