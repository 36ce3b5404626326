/*
 * Round-trips text through the real system clipboard, with a small window held open from before
 * the write until after the read.
 */
using EndToEnd.Tests;

namespace Gantry.Desktop.Tests;

public class SystemClipboardTests
{
    [DisplayFact]
    public void Text_set_on_the_system_clipboard_reads_back_with_CJK_intact()
    {
        using var window = new DesktopWindow(64, 64, "clipboard");
        var clipboard = new SystemClipboard();
        clipboard.Text = "复制 copy";
        Assert.Equal("复制 copy", clipboard.Text);
    }
}
