/*
 * Checks the pack format that FileUtils.ZipToCombinedFile writes and UnzipCombinedFile reads back
 * lazily, a ZIP file holding named byte blocks. WritePack turns in-memory entries into source
 * files and a pack inside the temporary folder, and ReadPack drains the lazy sequence into a list.
 * The tests compare the two, watch when the file is opened and released, damage chosen bytes found
 * through ZipLayout, and let Python and unzip judge the same pack from outside. xUnit builds a new
 * instance for each test case, so the temporary folder is not shared between cases.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Gantry.Formats;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats;

public sealed class CombinedFileTests : IDisposable
{
    /// <summary>
    /// The names are deliberately out of alphabetical order, so a writer that sorted them would
    /// fail. Between them the entries cover mixed-case extensions, an empty block, non-ASCII names,
    /// a backslash that must not become a slash, and bytes that are not valid text. Tests index
    /// into this array: entry 1, "zeta", is 17 × 4000 = 68,000 repetitive bytes, which gives the
    /// damage test compressed data to hit.
    /// </summary>
    private static readonly (string Name, byte[] Content)[] Entries =
    [
        ("Game/Main.lua", Encoding.UTF8.GetBytes("print('main')\n")),
        ("zeta", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("return {1, 2, 3}\n", 4000)))),
        ("UI/Login.Lua", []),
        ("界面/名前.lua", Encoding.UTF8.GetBytes("-- 名前")),
        ("alpha\\back", [0x1B, 0x4C, 0x75, 0x61, 0x51, 0x00, 0xFF]),
    ];

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Entries_come_back_in_write_order_with_names_and_content_unchanged()
    {
        var pack = WritePack(Entries);
        Assert.Equal(Entries.Select(entry => entry.Name), ReadPack(pack).Select(entry => entry.Name));
        Assert.Equal(Entries.Select(entry => entry.Content), ReadPack(pack).Select(entry => entry.Content));
    }

    [Fact]
    public void A_pack_without_entries_reads_as_an_empty_sequence() => Assert.Empty(ReadPack(WritePack([])));

    [Fact]
    public void Reading_opens_the_file_on_the_first_advance_and_closes_it_on_dispose()
    {
        // The call itself must not raise for a missing file; the error belongs to the first
        // MoveNext, because the sequence does its work only when advanced.
        var missing = FileUtils.UnzipCombinedFile(temp["missing.luapack"]);
        using (var enumerator = missing.GetEnumerator())
        {
            Assert.Throws<FileNotFoundException>(() => enumerator.MoveNext());
        }

        var pack = WritePack(Entries);
        using (var enumerator = FileUtils.UnzipCombinedFile(pack).GetEnumerator())
        {
            Assert.True(enumerator.MoveNext());
            // Asking for exclusive access fails as long as the enumerator holds the pack open,
            // which proves that the file is streamed and not read whole and closed on the first
            // advance.
            Assert.Throws<IOException>(() => new FileStream(pack, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
            Assert.Throws<NotSupportedException>(enumerator.Reset);
        }

        // The same exclusive open now succeeds, so disposing a half-read enumerator must release
        // the file.
        new FileStream(pack, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
    }

    [Fact]
    public void Each_enumeration_starts_again_from_the_first_entry()
    {
        var sequence = FileUtils.UnzipCombinedFile(WritePack(Entries));
        // One sequence object is walked twice; if it kept its position or its open file between
        // walks, the second list would not match.
        Assert.Equal(sequence.Select(entry => entry.First), sequence.Select(entry => entry.First));
    }

    [Fact]
    public void Writing_a_missing_source_raises()
    {
        Assert.Throws<FileNotFoundException>(() =>
            FileUtils.ZipToCombinedFile([(temp["missing.lua"], "missing")], temp["out.luapack"]));
    }

    public static TheoryData<string> Damages() => ["entry data", "entry crc", "cut off", "not a zip"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_pack_raises_a_clear_error_on_the_advance_that_meets_it(string damage)
    {
        // Two entries are enough: the first stays intact and must still be delivered, and the
        // second carries the damage.
        var pack = WritePack(Entries[..2]);
        var bytes = File.ReadAllBytes(pack);
        var second = ZipLayout.Entries(bytes)[1];
        switch (damage)
        {
            case "entry data":
                bytes[second.DataOffset + 100] ^= 0x5A;
                break;
            case "entry crc":
                // Offset 16 of a central directory header is the stored CRC-32, so here the data
                // is intact and only the checksum disagrees.
                bytes[second.CentralHeaderOffset + 16] ^= 0x5A;
                break;
            case "cut off":
                // The end-of-directory record takes 22 bytes when it has no comment, so dropping
                // 30 removes it whole and the archive can't be opened at all.
                bytes = bytes[..^30];
                break;
            default:
                bytes = Encoding.UTF8.GetBytes("print('not a zip')");
                break;
        }

        File.WriteAllBytes(pack, bytes);
        var read = new List<string>();
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            foreach (var entry in FileUtils.UnzipCombinedFile(pack))
            {
                read.Add(entry.First!);
            }
        });

        // Only damage inside an entry lets the first one through and can be blamed on a name. In
        // the other two cases the directory is unreadable, so neither is checked.
        if (damage.StartsWith("entry"))
        {
            Assert.Equal(["Game/Main.lua"], read);
            Assert.Contains("\"zeta\"", error.Message);
        }

        // A failed read must also let go of the file, or this exclusive open would raise.
        new FileStream(pack, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
    }

    [ToolFact("python3")]
    public void Python_reads_names_order_content_and_best_deflate()
    {
        // testzip returns the name of the first member with a bad checksum, so None means that all
        // passed. Masking the flags with 6 keeps the two bits in which deflate records its
        // compression option.
        const string program = """
            import hashlib, json, sys, zipfile
            with zipfile.ZipFile(sys.argv[1]) as pack:
                assert pack.testzip() is None
                print(json.dumps([[i.filename, hashlib.md5(pack.read(i)).hexdigest(), i.compress_type, i.flag_bits & 6] for i in pack.infolist()]))
            """;
        var listed = JsonSerializer.Deserialize<JsonElement[][]>(ExternalTool.Python(program, WritePack(Entries)))!;

        Assert.Equal(Entries.Select(entry => entry.Name), listed.Select(item => item[0].GetString()));
        Assert.Equal(Entries.Select(entry => MD5Utils.CalculateMD5(entry.Content)), listed.Select(item => item[1].GetString()));
        // Deflate marked "maximum compression"; the platform's writer stores an empty entry as is.
        var methods = listed.Select(item => (item[2].GetInt32(), item[3].GetInt32()));
        // Method 8 is deflate and 0 is stored; the option value 2 is expected in both cases.
        Assert.Equal(Entries.Select(entry => entry.Content.Length == 0 ? (0, 2) : (8, 2)), methods);
    }

    [ToolFact("unzip")]
    public void Unzip_tests_and_lists_the_pack_in_write_order()
    {
        var pack = WritePack(Entries);
        ExternalTool.Run("unzip", ["-tq", pack]);
        var listing = ExternalTool.RunText("unzip", ["-Z1", pack]);
        Assert.Equal(Entries.Select(entry => entry.Name), listing.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The -p switch sends the bare content to standard output, so the bytes can be compared
        // without extracting to disk.
        Assert.Equal(Entries[1].Content, ExternalTool.Run("unzip", ["-p", pack, "zeta"]));
    }

    [ToolFact("python3")]
    public void UnzipCombinedFile_reads_a_pack_written_by_Python_with_a_folder_entry()
    {
        // Covers what the program's own writer is not shown to produce here: a folder entry, which
        // must come back as a name with empty content instead of being skipped, and a non-empty
        // member stored without compression.
        const string program = """
            import sys, zipfile
            with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED, compresslevel=9) as pack:
                pack.writestr("Game/", b"")
                pack.writestr("Game/Main.lua", "print('名前')\n" * 500)
                pack.writestr("empty", b"")
                pack.writestr(zipfile.ZipInfo("stored"), b"raw", compress_type=zipfile.ZIP_STORED)
            """;
        var pack = temp["python.luapack"];
        ExternalTool.Python(program, pack);

        var read = ReadPack(pack);
        Assert.Equal(["Game/", "Game/Main.lua", "empty", "stored"], read.Select(entry => entry.Name));
        Assert.Equal(string.Concat(Enumerable.Repeat("print('名前')\n", 500)), Encoding.UTF8.GetString(read[1].Content));
        Assert.Equal([[], [], "raw"u8.ToArray()], new[] { read[0].Content, read[2].Content, read[3].Content });
    }

    private string WritePack((string Name, byte[] Content)[] entries)
    {
        // Source files are named by index, so the pack names must come from the second tuple item
        // and may hold characters that would be awkward on disk. ToArray forces the files to be
        // written before packing starts.
        var sources = entries.Select((entry, index) => (temp.Write($"src/{index}.lua", entry.Content), entry.Name)).ToArray();
        var pack = temp[$"{Guid.NewGuid():N}.luapack"];
        FileUtils.ZipToCombinedFile(sources, pack);
        return pack;
    }

    private static List<(string Name, byte[] Content)> ReadPack(string pack) =>
        FileUtils.UnzipCombinedFile(pack).Select(entry => (entry.First!, entry.Second!)).ToList();

    /// <summary>Finds where entries lie in a ZIP file, from its central directory.</summary>
    private static class ZipLayout
    {
        /// <summary>
        /// Returns entries in directory order. It reads the plain 16-bit and 32-bit fields only, so
        /// it suits small archives such as these.
        /// </summary>
        public static List<(int CentralHeaderOffset, int DataOffset)> Entries(byte[] zip)
        {
            // The end record is searched for from the back because it closes the archive. It holds
            // the entry count at offset 10 and the start of the central directory at 16.
            var endOfDirectory = zip.AsSpan().LastIndexOf("PK\u0005\u0006"u8);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(endOfDirectory + 10));
            var header = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(endOfDirectory + 16));
            var entries = new List<(int, int)>();
            for (var i = 0; i < count; i++)
            {
                var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(header + 42));
                // The name and extra lengths are taken from the local header, since its extra
                // field may differ from the central one. For "Game/Main.lua" at offset 0 without
                // an extra field, the data starts at 30 + 13 + 0 = 43.
                var dataOffset = local + 30 + Short(zip, local + 26) + Short(zip, local + 28);
                entries.Add((header, dataOffset));
                // Central headers vary in size: 46 fixed bytes, then name, extra field and
                // comment, whose lengths must all be added to land on the next header.
                header += 46 + Short(zip, header + 28) + Short(zip, header + 30) + Short(zip, header + 32);
            }

            return entries;
        }

        private static int Short(byte[] zip, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(offset));
    }
}
