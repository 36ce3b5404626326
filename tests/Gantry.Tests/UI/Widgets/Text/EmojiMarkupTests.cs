/*
 * Feeds markup strings straight to UIEmojiMarkup.Parse and checks its two results: the returned
 * text, where tags have become quad placeholders or coloured text, and the dictionary it fills
 * with one UIEmojiData per accepted tag. The window fixture supplies the resource loaders that
 * sprite lookups go through, so no window is opened.
 */
using Gantry.Resource.Loaders;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Text;

/// <summary>Emoji markup read at font size 30 against the test atlas "01" (sprites "wide" 2:1 and "square").</summary>
public sealed class EmojiMarkupTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Rows give markup, shown text and dictionary keys. A key counts the quads before the tag:
    /// whitespace and rich text tags count for nothing, and a surrogate pair counts once. In "go
    /// &lt;4|see map|...&gt; now &lt;01nosuch&gt;" the link starts at 2, after "go", and the icon
    /// at 2 + 6 + 3 = 11. An unknown sprite still gets a square placeholder.
    /// </summary>
    public static TheoryData<string, string, int[]> Tags => new()
    {
        { "a<01wide><01square>b", "a<quad Size=30 Width=2.6><quad Size=30 Width=1.3>b", [1, 2] },
        { "hi there\n <2|grin> x", "hi there\n <quad Size=30 Width=1> x", [7] },
        { "<3|01|square>ok", "<quad Size=30, Width=2>ok", [0] },
        { "<1|x>", "<1|x>", [] },
        { "go <4|see map|map:7|ff8800> now <01nosuch>", "go <color=#ff8800>see map</color> now <quad Size=30 Width=1.3>", [2, 11] },
        { "\U0001F600<01square>", "\U0001F600<quad Size=30 Width=1.3>", [1] },
        { "<color=#ff0000>red <01square></color>", "<color=#ff0000>red <quad Size=30 Width=1.3></color>", [3] },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void Tags_become_placeholders_keyed_by_their_quad(string markup, string shown, int[] quads)
    {
        var datas = new Dictionary<int, UIEmojiData>();

        Assert.Equal(shown, UIEmojiMarkup.Parse(markup, 30, datas));
        // Sorted, as only the set of keys matters here.
        Assert.Equal(quads, datas.Keys.Order());
    }

    [Fact]
    public void Tags_carry_their_kind_size_and_click_argument()
    {
        var datas = new Dictionary<int, UIEmojiData>();
        UIEmojiMarkup.Parse("<01wide><2|grin><3|01|square><4|here|id=5|00ff00>", 30, datas);

        Assert.Equal([EmojiType.Icon, EmojiType.Ani, EmojiType.Button, EmojiType.Link], datas.Values.Select(data => data.Type));
        // Icons are drawn at 1.3 times the font size: height 30 * 1.3 = 39, and twice that, 78,
        // for the 2:1 sprite. The button below stays at the plain 30, so its width is 60.
        Assert.Equal((78f, 39f), (datas[0].Width, datas[0].Height));
        Assert.Equal((30f, 30f), (datas[1].Width, datas[1].Height));
        Assert.Equal((60f, 30f, "square"), (datas[2].Width, datas[2].Height, datas[2].Info));
        // A link keeps its label as Style, its click argument as Info, and one quad for each of
        // the four letters of "here".
        Assert.Equal(("here", "id=5", 4), (datas[3].Style, datas[3].Info, datas[3].QuadCount));
        Assert.NotNull(datas[0].sprite);
    }

    /// <summary>
    /// Each row breaks one demand of the tag forms: a known kind, the full number of fields, a hex
    /// colour for links, or names without path parts such as ".." and "/".
    /// </summary>
    [Theory]
    [InlineData("<abc>")]
    [InlineData("<x|01|a>")]
    [InlineData("<0|a>")]
    [InlineData("<5|a|b>")]
    [InlineData("<9>")]
    [InlineData("<3|01>")]
    [InlineData("<4|text|data>")]
    [InlineData("<4|text|data|red>")]
    [InlineData("<01../x>")]
    [InlineData("<3|..|x>")]
    [InlineData("<2|../x>")]
    [InlineData("<2|a/b>")]
    public void Malformed_or_unsafe_tags_stay_as_typed_and_load_nothing(string markup)
    {
        var loaders = LoaderFactory.Instance!;
        // Counted before parsing, so that the comparison at the end shows a refused tag does not
        // even reach a loader.
        var (atlases, files) = (loaders.GetCount<AtlasLoader>(), loaders.GetCount<FileLoader>());
        var datas = new Dictionary<int, UIEmojiData>();

        Assert.Equal("ab" + markup, UIEmojiMarkup.Parse("ab" + markup, 30, datas));
        Assert.Empty(datas);
        Assert.Equal((atlases, files), (loaders.GetCount<AtlasLoader>(), loaders.GetCount<FileLoader>()));
    }

    [Fact]
    public void Tags_past_the_limit_stay_plain_text()
    {
        var datas = new Dictionary<int, UIEmojiData>();
        var markup = string.Concat(Enumerable.Repeat("<01square>", UIEmojiMarkup.MaxTags + 1));

        var shown = UIEmojiMarkup.Parse(markup, 30, datas);

        Assert.Equal(UIEmojiMarkup.MaxTags, datas.Count);
        // The last tag alone stays as typed; the ">" before it closes the tag ahead, and the count
        // above shows that one was accepted.
        Assert.EndsWith("><01square>", shown);
    }
}
