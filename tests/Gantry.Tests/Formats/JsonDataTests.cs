using Gantry.Formats;

namespace Gantry.Tests.Formats;

/// <summary>The bridge's JSON node model and the record writer the bridge's call texts need.</summary>
public sealed class JsonDataTests
{
    [Theory]
    [InlineData("7", JsonType.Int)]
    [InlineData("-2147483648", JsonType.Int)]
    [InlineData("2147483648", JsonType.Long)]
    [InlineData("7.0", JsonType.Double)]
    [InlineData("7e2", JsonType.Double)]
    [InlineData("\"7\"", JsonType.String)]
    [InlineData("true", JsonType.Boolean)]
    [InlineData("null", JsonType.None)]
    [InlineData("{}", JsonType.Object)]
    [InlineData("[]", JsonType.Array)]
    public void A_number_takes_its_kind_from_its_form(string json, JsonType kind) => Assert.Equal(kind, JsonMapper.ToObject(json).Type);

    [Fact]
    public void Members_keep_their_order_and_nodes_write_back_what_was_read()
    {
        const string json = """{"z":1,"a":{"y":[1,2.5,"x",false,null]},"m":9000000000,"u":"中文\n"}""";
        var node = JsonMapper.ToObject(json);
        Assert.Equal(["z", "a", "m", "u"], node.Keys);
        Assert.Equal(json.Replace("\\n", "\\n"), node.ToJson());
        node["a"] = 3;
        node["b"] = "new";
        Assert.Equal("""{"z":1,"a":3,"m":9000000000,"u":"中文\n","b":"new"}""", node.ToJson());
    }

    [Fact]
    public void A_node_without_kind_writes_as_empty_text_and_an_empty_object_as_braces()
    {
        Assert.Equal("", new JsonData().ToJson());
        Assert.Equal("{}", JsonData.NewObject().ToJson());
        Assert.Equal("{}", JsonMapper.ToObject("{}").ToJson());
        var becomes = new JsonData();
        becomes["k"] = new JsonData();
        Assert.Equal("""{"k":null}""", becomes.ToJson());
    }

    [Theory]
    [InlineData("\"12\"", "12")]
    [InlineData("12", "12")]
    [InlineData("9000000000", "9000000000")]
    [InlineData("0.1", "0.1")]
    [InlineData("true", "True")]
    [InlineData("[1]", "[1]")]
    public void A_node_has_a_text_form_numbers_read_from(string json, string text) => Assert.Equal(text, JsonMapper.ToObject(json).ToString());

    [Fact]
    public void A_missing_member_or_a_member_of_a_scalar_is_an_error()
    {
        var node = JsonMapper.ToObject("""{"a":1}""");
        Assert.Throws<KeyNotFoundException>(() => node["b"]);
        Assert.Throws<InvalidOperationException>(() => JsonMapper.ToObject("1")["a"] = 2);
        Assert.False(node.ContainsKey("b"));
    }

    private sealed class Record
    {
        public int first;
        public string? text;
        public long big;
        public List<int>? items;
        public string named = "kept";
        public double last;
        public int NotAField { get; set; } = 5;
    }

    [Fact]
    public void The_record_writer_writes_every_field_in_declaration_order_with_unset_texts_empty()
    {
        Assert.Equal("""{"first":0,"text":"","big":0,"items":null,"named":"kept","last":0.0}""", JsonUtils.SerializeRecord(new Record()));
        Assert.Equal("""{"first":3,"text":"t","big":9000000000,"items":[1,2],"named":"kept","last":0.5}""",
            JsonUtils.SerializeRecord(new Record { first = 3, text = "t", big = 9000000000, items = [1, 2], last = 0.5 }));
    }
}
