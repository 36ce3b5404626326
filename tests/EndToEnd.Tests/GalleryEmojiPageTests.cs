using Gantry.Tests.Startup;
using static EndToEnd.Tests.GalleryPages;
using static EndToEnd.Tests.Screenshots;

namespace EndToEnd.Tests;

/// <summary>The gallery's emoji page in a window: a chat line with an inline emoji, and Korean in the text-mesh fonts of "ko".</summary>
public sealed class GalleryEmojiPageTests : IDisposable
{
    private static readonly (int R, int G, int B) Sun = (255, 200, 0);

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void The_emoji_page_shows_its_sun_emoji_inside_the_chat_line_and_korean_glyphs_in_the_korean_fonts()
    {
        var package = DemoSample.Build(folder);
        var (clicks, lastClick) = GalleryPages.ClicksTo("emoji");

        var image = Take(package, Path.Combine(folder, "data"), Path.Combine(folder, "shot.png"), lastClick + 120, [.. clicks]);

        // The chat line's box spans 80 to 280 units down the page; "Hi " comes before the sun, 62 units wide at size 48.
        Assert.True(CountNear(image, At(40), At(80), At(40 + 260), At(80 + 80), Sun) > 200, "the sun emoji in the chat line");
        Assert.Equal(0, CountNear(image, At(700), At(80), At(1560), At(280), Sun));
        // The language line spans 480 to 580 units down; "한국어" takes its first three 64-unit ideographs.
        Assert.True(BrightestIn(image, At(40) + 2, At(480), At(40 + 190), At(580)) > 200, "Korean glyphs");
    }
}
