using Gantry.Tools.Serve;

namespace EndToEnd.Tests;

/// <summary>The patch window's bar during a long download whose pace the test sets, part by part.</summary>
public sealed class SlowPatchProgressTests : PatchServerTest
{
    private const int LargeFileBytes = 50_000_000;
    private const int Parts = 8;
    // The bar's ends in the window (from the panel's place in its 1920x1080 canvas) and the slack for
    // the other files' bytes and the edge's filtering.
    private const double BarStart = 160 * 2 / 3.0;
    private const double BarLength = 1600 * 2 / 3.0;
    private const int Slack = 10;

    public SlowPatchProgressTests()
        : base("slow")
    {
    }

    [DisplayFact]
    public void A_slow_50_MB_patch_moves_the_bar_with_every_part_received_and_ends_with_a_full_bar()
    {
        var sample = PatchedSample.Build(Folder, ServerUrl, Served, LargeFileBytes);
        const int partBytes = LargeFileBytes / Parts;
        Faults.Add(new FaultRule(sample.LargeFile, FaultKind.HoldInParts, partBytes));
        var log = Path.Combine(Folder, "run.log");
        var shot = Path.Combine(Folder, "bar.png");

        using var desktop = DesktopProcess.Start("--frames", "100000", "--package", sample.Package, "--data", sample.Data, "--log", log);
        DesktopWait.Until(desktop, () => Faults.AttemptsOf(sample.LargeFile) > 0, "the download never asked for the large file");
        var ends = new List<int>();
        for (var part = 1; part < Parts; part++)
        {
            Faults.ReleasePart(sample.LargeFile);
            var sent = (long)part * partBytes;
            DesktopWait.Until(desktop, () => Faults.SentOf(sample.LargeFile) == sent, $"part {part} was never sent");
            var expected = BarStart + BarLength * part / Parts;
            var image = Screenshots.GrabWhen(desktop, shot, image => BarEnd(image) >= expected - Slack, $"the bar's end near {expected:F0}");
            ends.Add(BarEnd(image));
            Assert.True(ends[^1] <= expected + Slack, $"with {sent} of {LargeFileBytes} bytes the bar ends at {ends[^1]}, past {expected:F0} (ends so far: {string.Join(", ", ends)})");
        }
        // The last part ends the download; the bar stays, full, under the loading text.
        Faults.ReleasePart(sample.LargeFile);
        new RunLog(desktop, log).WaitForLine(PatchedSample.NewEntryLine);
        var end = Screenshots.Grab(desktop, shot);

        Assert.True(ends.Distinct().Count() >= 5, "the bar's ends: " + string.Join(", ", ends));
        Assert.True(PatchWindowBar.IsFull(end), $"the bar ends at {BarEnd(end)} once the patch is installed");
        Assert.Equal(1, Faults.AttemptsOf(sample.LargeFile));
    }

    private static int BarEnd(StbImageSharp.ImageResult image) => PatchWindowBar.Left + PatchWindowBar.FilledWidth(image);
}
