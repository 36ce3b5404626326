/*
 * Pins down three helpers of the bridge: typed reads of JSON members, an object pool, and the
 * conversion of text bound for a transport. The reader tests share one parsed node, while the
 * conversion is compared with the output of iconv.
 */
using System.Text;
using Gantry.Formats;
using Gantry.Sdk.Ostrel;
using Gantry.Tests.Util;

namespace Gantry.Tests.Sdk.Ostrel;

/// <summary>The bridge's typed member readers, its object pool and the text it hands to a transport.</summary>
public sealed class BridgeHelpersTests
{
    /// <summary>
    /// Only read by the tests, so sharing it is harmless. The member z is present but null while
    /// "none" is absent, which keeps the two default cases apart.
    /// </summary>
    private static readonly JsonData Data = JsonMapper.ToObject("""{"n":12,"s":"12","big":"9000000000","d":"0.5","t":"abc","f":true,"o":{"x":1},"z":null}""");

    [Fact]
    public void Readers_take_numbers_from_the_members_text_and_give_defaults_for_missing_and_null_members()
    {
        Assert.Equal((12, 12, 9000000000L, 0.5, "abc"), (DataUtils.GetInt(Data, "n"), DataUtils.GetInt(Data, "s"), DataUtils.GetLong(Data, "big"), DataUtils.GetDouble(Data, "d"), DataUtils.GetString(Data, "t")));
        Assert.Equal((0, 0L, 0.0, "", (JsonData?)null), (DataUtils.GetInt(Data, "none"), DataUtils.GetLong(Data, "z"), DataUtils.GetDouble(Data, "none"), DataUtils.GetString(Data, "z"), DataUtils.GetData(Data, "z")));
        Assert.Equal(true, DataUtils.GetObject(Data, "f"));
        Assert.Equal("""{"x":1}""", Assert.IsType<JsonData>(DataUtils.GetObject(Data, "o")).ToJson());
    }

    [Fact]
    public void Readers_refuse_text_that_is_not_the_number_and_a_node_that_is_not_an_object()
    {
        Assert.Throws<FormatException>(() => DataUtils.GetInt(Data, "t"));
        // 9000000000 is a well-formed number above int.MaxValue (2147483647), hence an overflow
        // and not a format error.
        Assert.Throws<OverflowException>(() => DataUtils.GetInt(Data, "big"));
        Assert.Throws<ArgumentException>(() => DataUtils.GetInt(JsonMapper.ToObject("[1]"), "n"));
        Assert.Throws<ArgumentException>(() => DataUtils.GetString(null, "n"));
    }

    [Fact]
    public void The_pool_hands_back_a_released_object_without_making_a_new_one()
    {
        var got = 0;
        // The first callback counts the Get calls; the second has emptied a builder by the time it
        // is handed out again.
        var pool = new SimpleObjectPool<StringBuilder>(_ => got++, builder => builder.Clear());
        var first = pool.Get().Append("x");
        var second = pool.Get();
        pool.Release(first);
        Assert.Same(first, pool.Get());
        Assert.Equal("", first.ToString());
        // Three gets made only two objects, because the third reused the released one; both are
        // therefore out and none is waiting.
        Assert.Equal((2, 2, 0, 3), (pool.countAll, pool.countActive, pool.countInactive, got));
        pool.Release(second);
        pool.Clear();
        // Clearing drops the waiting object but does not lower countAll.
        Assert.Equal((2, 0), (pool.countAll, pool.countInactive));
    }

    [ToolTheory("iconv")]
    [InlineData("plain text")]
    [InlineData("\u4e2d\u6587\u30c6\u30b9\u30c8")]
    [InlineData("emoji \ud83d\ude00 and \ud840\udc0b")]
    public void Text_handed_to_a_transport_is_what_iconv_makes_of_its_UTF16_form(string text)
    {
        // Encoding.Unicode is little-endian UTF-16 and GetBytes adds no byte order mark, which
        // matches the -f argument.
        var converted = ExternalTool.Run("iconv", ["-f", "UTF-16LE", "-t", "UTF-8"], Encoding.Unicode.GetBytes(text));
        Assert.Equal(converted, Encoding.UTF8.GetBytes(text.UnicodeToUtf8()));
        Assert.Equal(text, text.UnicodeToUtf8());
    }

    [Fact]
    public void An_unpaired_surrogate_arrives_as_the_replacement_character()
    {
        // A high surrogate with no low one after it has no UTF-8 form. The escaped pair below is
        // complete, so it must survive.
        Assert.Equal("a\ufffdb", "a\ud800b".UnicodeToUtf8());
        var escaped = JsonMapper.ToObject("\"\\u4e2d\\ud83d\\ude00\"").ToString();
        Assert.Equal("中😀", escaped.UnicodeToUtf8());
    }
}
