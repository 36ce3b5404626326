/*
 * Drives a bar code widget through Lua assignments and checks what it puts on the raw image beside
 * it. The constructor builds one object holding both components and publishes the widget to Lua as
 * "code". Each test then sets content or mode and looks at the image's texture. Decode enlarges
 * that one-pixel-high row into a PNG in a temporary folder and has zbarimg read it back, so the
 * bars are judged by an independent reader.
 */
using System.Diagnostics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Media;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>Bar codes of a raw image, set from Lua, checked by decoding the rendered row with zbarimg.</summary>
public sealed class UIQRCodeTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly string folder = Directory.CreateTempSubdirectory("barcode").FullName;
    private readonly RawImage image;
    private readonly UIQRCode code;

    public UIQRCodeTests()
    {
        var codeObject = new SceneObject("Code", withRect: true);
        // Kept inactive until the raw image and both colours are in place, so the widget is first
        // enabled with everything it draws with.
        codeObject.SetActive(false);
        image = codeObject.AddComponent<RawImage>();
        code = codeObject.AddComponent<UIQRCode>();
        (code.foreground, code.background) = (Color.Black, Color.White);
        codeObject.SetActive(true);
        fixture.Lua.SetPath("code", code);
    }

    public void Dispose()
    {
        fixture.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>What zbarimg reads in the row, drawn 3 pixels a module and 60 pixels high.</summary>
    private string Decode(Texture row)
    {
        const int moduleWidth = 3, height = 60;
        var picture = new Texture(row.Width * moduleWidth, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < picture.Width; x++)
        {
            // Integer division repeats each module three times: x = 0 to 2 reads module 0, x = 3
            // to 5 reads module 1. Row 0 is repeated for the full height.
            var (r, g, b, a) = row.GetPixel(x / moduleWidth, 0).ToBytes();
            picture.WriteBlock(x, y, 1, 1, [r, g, b, a]);
        }
        var path = Path.Combine(folder, "code.png");
        File.WriteAllBytes(path, picture.EncodeToPng());
        using var zbar = Process.Start(new ProcessStartInfo("zbarimg", ["--quiet", "--raw", path]) { RedirectStandardOutput = true })!;
        // Read to the end before waiting for the exit, since a child blocked on a full output pipe
        // would never exit.
        var read = zbar.StandardOutput.ReadToEnd().Trim();
        zbar.WaitForExit();
        return read;
    }

    [Theory]
    [InlineData("2468", "2468")]
    [InlineData("1024-88 5", "1024885")]
    [InlineData("id:31415926535897932384", "31415926535897932384")]
    public void The_digits_of_the_content_come_back_from_the_drawn_bar_code(string content, string digits)
    {
        fixture.Run($"code.content = '{content}'");

        Assert.Equal(digits, code.content);
        Assert.Same(code.texture, image.Texture);
        Assert.True(image.Enabled);
        Assert.Equal(1, image.Texture!.Height);
        // Contains rather than Equal, because a Codabar symbol carries start and stop characters
        // around its digits.
        Assert.Contains(digits, Decode(image.Texture));
    }

    [Fact]
    public void Letters_only_or_an_empty_text_clear_the_picture_and_the_same_text_draws_once()
    {
        fixture.Run("code.content = '123'");
        var first = image.Texture!;
        // An unchanged version after the second, identical assignment shows the texture was not
        // written again.
        var version = first.Version;
        fixture.Run("code.content = '123'");
        Assert.Equal(version, first.Version);

        fixture.Run("code.content = 'abc'");
        Assert.Null(image.Texture);
        Assert.True(first.IsDestroyed);
        Assert.Equal("", code.content);

        fixture.Run("code.content = '9' code.content = ''");
        Assert.Null(image.Texture);
    }

    [Fact]
    public void Another_format_leaves_the_raw_image_alone_and_disabling_clears_it()
    {
        var placed = new Texture(2, 2);
        code.mode = 4;
        image.Texture = placed;
        // Under mode 4 neither the assignment nor an explicit refresh touches the image, yet "42"
        // is kept and drawn once the mode is Codabar.
        fixture.Run("code.content = '42' code:RefreshQRCode()");
        Assert.Same(placed, image.Texture);

        code.mode = UIQRCode.CodabarMode;
        code.RefreshQRCode();
        Assert.NotSame(placed, image.Texture);
        code.Enabled = false;
        Assert.Null(image.Texture);
        code.Enabled = true;
        Assert.Contains("42", Decode(image.Texture!));
    }
}
