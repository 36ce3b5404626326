using System.Numerics;
using System.Text;
using Gantry.Formats;
using Gantry.Tests.Util;
using Newtonsoft.Json;

namespace Gantry.Tests.Formats;

public sealed class JsonUtilsTests
{
    public enum Mode
    {
        First,
        Second,
    }

    public sealed class Record
    {
        public string? Name;
        public int Count;
        public float Scale;
        public bool Enabled;
        public Mode Mode;
        public Vector2 Offset;
        public List<int>? Items;
        public Record? Child;
        public byte[]? Data;

        public string? Label { get; set; }
    }

    public sealed class WithDefaults
    {
        public int Level = 3;
        public string Text = "kept";
    }

    private static readonly Record Full = new()
    {
        Name = "名前 \"quoted\"",
        Count = 3,
        Scale = 1.5f,
        Enabled = true,
        Mode = Mode.Second,
        Offset = new Vector2(1, 2.25f),
        Items = [1, 0, 2],
        Child = new Record { Count = 1 },
        Label = "last",
    };

    private const string FullJson =
        """{"Name":"名前 \"quoted\"","Count":3,"Scale":1.5,"Enabled":true,"Mode":1,"Offset":{"X":1.0,"Y":2.25},"Items":[1,0,2],"Child":{"Count":1},"Label":"last"}""";

    [Fact]
    public void Members_that_are_null_or_default_are_left_out() => Assert.Equal("{}", JsonUtils.Serialize(new Record()));

    [Fact]
    public void Members_are_written_as_declared_in_order_without_indentation() => Assert.Equal(FullJson, JsonUtils.Serialize(Full));

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_constructor_values()
    {
        var read = JsonUtils.Deserialize<WithDefaults>("""{"Unknown":1,"Text":"read"}""")!;
        Assert.Equal((3, "read"), (read.Level, read.Text));
        Assert.Equal(FullJson, JsonUtils.Serialize(JsonUtils.Deserialize<Record>(FullJson)));
    }

    [Theory]
    [InlineData("{\"Count\":")]
    [InlineData("{} trailing")]
    [InlineData("{\"Count\":\"many\"}")]
    public void Deserialize_passes_malformed_text_to_the_caller(string json) =>
        Assert.ThrowsAny<JsonException>(() => JsonUtils.Deserialize<Record>(json));

    [Fact]
    public void A_marked_record_reads_back()
    {
        var bytes = JsonUtils.SerializeWithMD5(Full);
        Assert.Equal(FullJson, Encoding.UTF8.GetString(bytes[..^20]));
        Assert.Equal(FullJson, JsonUtils.Serialize(JsonUtils.DeserializeWithMD5<Record>(bytes)));
    }

    public static TheoryData<string, byte[]?> UnreadableMarkedRecords()
    {
        var good = JsonUtils.SerializeWithMD5(Full);
        return new TheoryData<string, byte[]?>
        {
            { "null", null },
            { "empty", [] },
            { "shorter than a trailer", good[..19] },
            { "content byte flipped", Flip(good, 3) },
            { "head byte flipped", Flip(good, good.Length - 20) },
            { "digest byte flipped", Flip(good, good.Length - 1) },
            { "trailer cut off", good[..^20] },
            { "malformed JSON", MD5Utils.AppendMD5Mark("{\"Count\":"u8.ToArray()) },
            { "another shape", MD5Utils.AppendMD5Mark("[1,2]"u8.ToArray()) },
            { "bytes that are not Base64", MD5Utils.AppendMD5Mark("{\"Data\":\"!!!\"}"u8.ToArray()) },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableMarkedRecords))]
    public void DeserializeWithMD5_gives_null_for_anything_unreadable(string damage, byte[]? bytes) =>
        Assert.True(JsonUtils.DeserializeWithMD5<Record>(bytes) is null, damage);

    [Fact]
    public void Dictionaries_are_arrays_of_Key_Value_objects()
    {
        var dict = new Dictionary<int, Record?> { [1] = new Record { Name = "a" }, [0] = null };
        var json = JsonUtils.SerializeDict(dict);
        Assert.Equal("""[{"Key":1,"Value":{"Name":"a"}},{"Key":0,"Value":null}]""", json);

        var read = JsonUtils.DeserializeDict<int, Record?>(json);
        Assert.Equal([1, 0], read.Keys);
        Assert.Equal("a", read[1]!.Name);
        Assert.Null(read[0]);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""[{"Key":"a","Value":1},{"Key":"a","Value":2}]""")]
    [InlineData("""[{"Key":null,"Value":1}]""")]
    [InlineData("""[{"Key":"a","Value":1},null]""")]
    [InlineData("""{"Key":"a","Value":1}""")]
    [InlineData("""[{"Key":"a","Value":"one"}]""")]
    [InlineData("""[{"Key":"a","Value":1},""")]
    public void A_pair_array_that_does_not_read_whole_gives_an_empty_dictionary(string json) =>
        Assert.Empty(JsonUtils.DeserializeDict<string, int>(json));

    [Fact]
    public void A_byte_array_value_that_is_not_Base64_gives_an_empty_dictionary() =>
        Assert.Empty(JsonUtils.DeserializeDict<string, byte[]>("""[{"Key":"a","Value":"!!!"}]"""));

    [Fact]
    public void Text_dictionaries_are_arrays_of_two_strings()
    {
        var json = JsonUtils.SerializeDict(new Dictionary<string, string> { ["alpha"] = "beta", ["名"] = "" });
        Assert.Equal("""[["alpha","beta"],["名",""]]""", json);
        Assert.Equal(new Dictionary<string, string> { ["alpha"] = "beta", ["名"] = "" }, JsonUtils.DeserializeDict(json));
    }

    [Theory]
    [InlineData("[]", 0)]
    [InlineData("""[["alpha"]]""", 0)]
    [InlineData("""[["alpha","beta"],["alpha","gamma"]]""", 0)]
    [InlineData("""[null]""", 0)]
    [InlineData("""[[null,"beta"]]""", 0)]
    [InlineData("""{"alpha":"beta"}""", 0)]
    [InlineData("""[["alpha","beta"]""", 0)]
    [InlineData("""[["alpha","beta","extra"]]""", 1)]
    public void A_text_pair_array_that_does_not_read_whole_gives_an_empty_dictionary(string json, int expectedCount) =>
        Assert.Equal(expectedCount, JsonUtils.DeserializeDict(json).Count);

    public static TheoryData<string> WrittenJson() =>
    [
        JsonUtils.Serialize(Full),
        JsonUtils.Serialize(new Record()),
        JsonUtils.SerializeDict(new Dictionary<int, Record?> { [7] = Full, [8] = null }),
        JsonUtils.SerializeDict(new Dictionary<string, string> { ["path/名前.k"] = "line\nbreak\ttab" }),
    ];

    [ToolTheory("python3")]
    [MemberData(nameof(WrittenJson))]
    public void Python_parses_the_text_and_writes_it_back_the_same(string json)
    {
        const string program = """
            import json, sys
            text = sys.stdin.buffer.read().decode("utf-8")
            sys.stdout.buffer.write(json.dumps(json.loads(text), ensure_ascii=False, separators=(",", ":")).encode("utf-8"))
            """;
        Assert.Equal(json, ExternalTool.RunText("python3", ["-c", program], Encoding.UTF8.GetBytes(json)));
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x01;
        return copy;
    }
}
