/*
 * Builds single tags from their text through ReadTag and checks three things: the value of one
 * property, the text ToString writes, and the error for a malformed number. The tag constructors
 * do the parsing, so ReadTag is also where a malformed row throws. Rows share the two prefix
 * constants, and ReadTag picks the class to construct by those same prefixes.
 */
using System.Globalization;
using Gantry.Formats.Hls;
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Tests.Formats.Hls;

/// <summary>Reading and writing the attribute lists of the tags, one attribute or one tag per row.</summary>
public sealed class TagAttributeTests
{
    private const string Stream = "#EXT-X-STREAM-INF:";
    private const string Rendition = "#EXT-X-MEDIA:";

    /// <summary>
    /// Names and values match by exact case: pq and audio read as null, and yes reads as False. An
    /// absent BANDWIDTH reads as 0 while an absent AVERAGE-BANDWIDTH is null. Quoted attributes
    /// need their quotes, and IV needs its 0x. 29.970 keeps its last zero, which a double would
    /// drop.
    /// </summary>
    [Theory]
    // BANDWIDTH inside AVERAGE-BANDWIDTH is not an item of its own.
    [InlineData(Stream + "AVERAGE-BANDWIDTH=1000,BANDWIDTH=2000", "Bandwidth", "2000")]
    [InlineData(Stream + "AVERAGE-BANDWIDTH=1000,BANDWIDTH=2000", "AverageBandwidth", "1000")]
    [InlineData(Stream + "CODECS=\"avc1.4d401f,mp4a.40.2\",BANDWIDTH=1", "Codecs", "avc1.4d401f,mp4a.40.2")]
    [InlineData(Stream + "RESOLUTION=1920x1080", "Resolution", "1920x1080")]
    [InlineData(Stream + "FRAME-RATE=29.970", "FrameRate", "29.970")]
    [InlineData(Stream + "VIDEO-RANGE=PQ,HDCP-LEVEL=TYPE-1", "VideoRange", "PQ")]
    [InlineData(Stream + "VIDEO-RANGE=PQ,HDCP-LEVEL=TYPE-1", "HdcpLevel", "TYPE-1")]
    [InlineData(Stream + "VIDEO-RANGE=pq", "VideoRange", null)]
    [InlineData(Stream + "RESOLUTION=64x48", "Bandwidth", "0")]
    [InlineData(Stream + "BANDWIDTH=1", "AverageBandwidth", null)]
    [InlineData(Stream + "BANDWIDTH=1,SUBTITLES=\"subs\",CLOSED-CAPTIONS=\"cc\"", "Subtitles", "subs")]
    // Names inside quoted values are not items.
    [InlineData(Stream + "AUDIO=\"a,BANDWIDTH=5\",BANDWIDTH=7", "Bandwidth", "7")]
    [InlineData(Rendition + "NAME=\"DEFAULT choice\",TYPE=AUDIO", "Default", "False")]
    [InlineData(Rendition + "NAME=\"x,DEFAULT=YES\",DEFAULT=NO", "Default", "False")]
    [InlineData(Rendition + "AUTOSELECT=YES", "AutoSelect", "True")]
    [InlineData(Rendition + "AUTOSELECT=yes", "AutoSelect", "False")]
    [InlineData(Rendition + "TYPE=CLOSED-CAPTIONS,INSTREAM-ID=\"CC1\"", "Type", "CLOSED-CAPTIONS")]
    [InlineData(Rendition + "TYPE=CLOSED-CAPTIONS,INSTREAM-ID=\"CC1\"", "InstreamId", "CC1")]
    [InlineData(Rendition + "TYPE=audio", "Type", null)]
    [InlineData(Rendition + "GROUP-ID=unquoted", "GroupId", null)]
    [InlineData("#EXT-X-KEY:METHOD=AES-128,URI=\"k.bin\",IV=0x1F2e", "Iv", "0x1F2e")]
    [InlineData("#EXT-X-KEY:METHOD=AES-256,URI=\"k.bin\"", "Method", null)]
    [InlineData("#EXT-X-KEY:METHOD=SAMPLE-AES,IV=12", "Iv", null)]
    [InlineData("#EXT-X-I-FRAME-STREAM-INF:BANDWIDTH=86000,URI=\"low/iframe.m3u8\"", "Uri", "low/iframe.m3u8")]
    public void An_attribute_is_read_from_its_item_only(string tagText, string property, string? expected)
    {
        var tag = ReadTag(tagText);
        // The property is found by name, so renaming one on a tag class breaks its rows when they
        // run and not when they compile.
        var value = tag.GetType().GetProperty(property)!.GetValue(tag);
        // Null stays null, apart from empty text. Other values become text under the invariant
        // culture, so a bool compares as True or False and a number does not depend on the
        // machine's settings.
        Assert.Equal(expected, value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Unknown values are dropped on reading, so METHOD=AES-256 is missing from the output, and a
    /// key with no attributes loses its colon too. AUTOSELECT, DEFAULT and BANDWIDTH are written
    /// even when the input lacks them, as NO, NO and 0. A variant takes the first line that is
    /// neither blank nor a comment as its URI, so later.m3u8 is ignored.
    /// </summary>
    [Theory]
    [InlineData("#EXT-X-KEY:URI=\"k.bin\",METHOD=AES-128", "#EXT-X-KEY:METHOD=AES-128,URI=\"k.bin\"")]
    [InlineData("#EXT-X-KEY:METHOD=AES-128,IV=0x00ff,URI=\"k.bin\"", "#EXT-X-KEY:METHOD=AES-128,URI=\"k.bin\",IV=0x00ff")]
    [InlineData("#EXT-X-KEY:METHOD=AES-256,URI=\"k.bin\"", "#EXT-X-KEY:URI=\"k.bin\"")]
    [InlineData("#EXT-X-KEY:", "#EXT-X-KEY")]
    [InlineData(Rendition + "TYPE=AUDIO,GROUP-ID=\"aud\",NAME=\"English\",LANGUAGE=\"en\",URI=\"en.m3u8\"",
        Rendition + "AUTOSELECT=NO,DEFAULT=NO,GROUP-ID=\"aud\",LANGUAGE=\"en\",TYPE=AUDIO,NAME=\"English\",URI=\"en.m3u8\"")]
    [InlineData(Rendition + "CHARACTERISTICS=\"public.accessibility\",DEFAULT=YES,AUTOSELECT=YES",
        Rendition + "AUTOSELECT=YES,CHARACTERISTICS=\"public.accessibility\",DEFAULT=YES")]
    [InlineData("#EXT-X-I-FRAME-STREAM-INF:URI=\"i.m3u8\",RESOLUTION=64x48", "#EXT-X-I-FRAME-STREAM-INF:BANDWIDTH=0,RESOLUTION=64x48,URI=\"i.m3u8\"")]
    [InlineData("#EXT-X-I-FRAME-STREAM-INF:CODECS=\"c\",FRAME-RATE=25,AUDIO=\"a\",VIDEO=\"v\",SUBTITLES=\"s\",CLOSED-CAPTIONS=\"cc\",VIDEO-RANGE=SDR,HDCP-LEVEL=NONE,AVERAGE-BANDWIDTH=3,BANDWIDTH=4,URI=\"i\"",
        "#EXT-X-I-FRAME-STREAM-INF:BANDWIDTH=4,AVERAGE-BANDWIDTH=3,CODECS=\"c\",FRAME-RATE=25,VIDEO-RANGE=SDR,HDCP-LEVEL=NONE,AUDIO=\"a\",VIDEO=\"v\",SUBTITLES=\"s\",CLOSED-CAPTIONS=\"cc\",URI=\"i\"")]
    // A variant stream writes its own order, SUBTITLES last, and its URI after a carriage return and line feed.
    [InlineData(Stream + "RESOLUTION=1920x1080,AUDIO=\"a\",SUBTITLES=\"s\",CODECS=\"c,d\",BANDWIDTH=5,FRAME-RATE=29.970,VIDEO-RANGE=PQ,HDCP-LEVEL=TYPE-0,AVERAGE-BANDWIDTH=4,CLOSED-CAPTIONS=\"cc\",VIDEO=\"v\"\n# comment\n\nv.m3u8\nlater.m3u8",
        Stream + "BANDWIDTH=5,AVERAGE-BANDWIDTH=4,VIDEO-RANGE=PQ,CODECS=\"c,d\",RESOLUTION=1920x1080,FRAME-RATE=29.970,CLOSED-CAPTIONS=\"cc\",HDCP-LEVEL=TYPE-0,VIDEO=\"v\",AUDIO=\"a\",SUBTITLES=\"s\"\r\nv.m3u8")]
    [InlineData(Stream + "BANDWIDTH=5", Stream + "BANDWIDTH=5\r\n")]
    public void A_tag_writes_its_attributes_in_its_own_order(string tagText, string expected) =>
        Assert.Equal(expected, ReadTag(tagText).ToString());

    /// <summary>
    /// These rows throw where an unknown enumerated value would read as null. The long
    /// AVERAGE-BANDWIDTH exceeds even 64 bits and must still surface as a FormatException, and a
    /// RESOLUTION needs two numbers around its x.
    /// </summary>
    [Theory]
    [InlineData(Stream + "BANDWIDTH=fast", "BANDWIDTH")]
    [InlineData(Stream + "AVERAGE-BANDWIDTH=99999999999999999999", "AVERAGE-BANDWIDTH")]
    [InlineData(Stream + "FRAME-RATE=fast", "FRAME-RATE")]
    [InlineData(Stream + "RESOLUTION=1920", "RESOLUTION")]
    [InlineData(Stream + "RESOLUTION=wide x tall", "RESOLUTION")]
    public void A_value_that_is_not_a_number_fails_naming_the_attribute(string tagText, string attribute)
    {
        var error = Assert.Throws<FormatException>(() => ReadTag(tagText));
        // The message has to begin with the attribute's name, so the AVERAGE-BANDWIDTH row would
        // fail if the error named plain BANDWIDTH.
        Assert.StartsWith(attribute, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Named_values_compare_by_type_and_text()
    {
        Assert.Equal(MethodType.None, MethodType.ParseFromString("NONE"));
        // Both values stand for the text NONE, so text alone must not make them equal; the type
        // counts as well.
        Assert.False(MethodType.None.Equals(HdcpLevelType.NONE));
        Assert.Null(MethodType.ParseFromString("none"));
    }

    /// <summary>
    /// Text matching none of the three prefixes is read as a key, so a row with a mistyped prefix
    /// ends up in Key and does not fail here.
    /// </summary>
    private static IExtXType ReadTag(string text) => text switch
    {
        _ when text.StartsWith(Stream, StringComparison.Ordinal) => new StreamInf(text),
        _ when text.StartsWith(Rendition, StringComparison.Ordinal) => new Media(text),
        _ when text.StartsWith(IframeStreamInf.Prefix, StringComparison.Ordinal) => new IframeStreamInf(text),
        _ => new Key(text),
    };
}
