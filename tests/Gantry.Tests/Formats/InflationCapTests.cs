/*
 * Checks what FileUtils does when compressed content inflates past MaxInflatedBytes: Unzip logs an
 * error and gives no content, while UnzipCombinedFile throws. The constructor lowers the static
 * cap and Dispose restores the default; xUnit creates an instance per test case, so each case
 * starts with the lowered cap.
 */
using System.IO.Compression;
using Gantry.Formats;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats;

/// <summary>The cap on inflated sizes is process-wide, so the tests that lower it run alone.</summary>
[CollectionDefinition(nameof(InflationCapTests), DisableParallelization = true)]
[Collection(nameof(InflationCapTests))]
public sealed class InflationCapTests : IDisposable
{
    private const int Cap = 1024 * 1024;
    private readonly TempFolder temp = new();

    public InflationCapTests() => FileUtils.MaxInflatedBytes = Cap;

    public void Dispose()
    {
        FileUtils.MaxInflatedBytes = FileUtils.DefaultMaxInflatedBytes;
        temp.Dispose();
    }

    /// <summary>
    /// The cap is inclusive: exactly 1048576 bytes are restored, and one more is refused.
    /// </summary>
    [Theory]
    [InlineData(Cap, true)]
    [InlineData(Cap + 1, false)]
    [InlineData(64 * Cap, false)]
    public void A_GZip_block_inflating_past_the_cap_reads_as_null_with_an_error_naming_the_cap(int inflated, bool restored)
    {
        var bomb = FileUtils.Zip(new byte[inflated]);
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();

        var content = FileUtils.Unzip(bomb);

        Assert.Equal(restored, content is { Length: > 0 } && content.Length == inflated);
        Assert.Equal(restored ? [] : [$"FileUtils.Unzip: the content inflates past {Cap} bytes, the most FileUtils.MaxInflatedBytes allows"], log.Errors);
    }

    [Fact]
    public void A_code_pack_entry_inflating_past_the_cap_is_refused_naming_the_entry()
    {
        var pack = temp["bomb.luapack"];
        // The archive must be closed before it is read, because ZipArchive writes its central
        // directory on disposal.
        using (var archive = new ZipArchive(File.Create(pack), ZipArchiveMode.Create))
        {
            using var entry = archive.CreateEntry("big.lua", CompressionLevel.SmallestSize).Open();
            entry.Write(new byte[Cap + 1]);
        }

        // ToList walks the whole result, so the refusal surfaces even if entries are read lazily.
        var refused = Assert.Throws<InvalidDataException>(() => FileUtils.UnzipCombinedFile(pack).ToList());

        Assert.Equal($"Entry \"big.lua\" of \"{pack}\" is damaged: the content inflates past {Cap} bytes, the most FileUtils.MaxInflatedBytes allows", refused.Message);
    }
}
