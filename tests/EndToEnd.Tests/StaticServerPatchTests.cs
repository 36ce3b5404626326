/*
 * Runs the sample program against a real nginx that serves a patch folder, with a proxy between
 * them that cuts one download short, and checks that the client resumes it. The constructor starts
 * nginx first because the proxy needs its address. The test then fills the served folder, adds the
 * fault, starts the program and waits for its log line. The proof comes from the proxy's attempt
 * count, nginx's access log and the program's own log.
 */
using System.Text.RegularExpressions;
using Gantry.Download;
using Gantry.Tools.Serve;

namespace EndToEnd.Tests;

/// <summary>The sample updating itself from a static web server that serves the patch folder as plain files, as a CDN would.</summary>
public sealed partial class StaticServerPatchTests : IDisposable
{
    private const int LargeFileBytes = 4_000_000;

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-static-").FullName;
    private readonly FaultLayer faults = new();
    private readonly NginxServer nginx;
    private readonly FaultProxy proxy;

    public StaticServerPatchTests()
    {
        Directory.CreateDirectory(Served);
        Directory.CreateDirectory(Path.Combine(folder, "nginx"));
        nginx = NginxServer.Start(Served, Path.Combine(folder, "nginx"));
        // When a constructor throws, the caller gets no object to dispose, so nginx has to be
        // stopped here or its process would outlive the test.
        try
        {
            proxy = FaultProxy.StartAsync(nginx.BaseUrl, faults).GetAwaiter().GetResult();
        }
        catch
        {
            nginx.Dispose();
            throw;
        }
    }

    private string Served => Path.Combine(folder, "served");

    public void Dispose()
    {
        // The proxy stops before the server it forwards to, and the folder goes last because nginx
        // serves from it.
        proxy.DisposeAsync().AsTask().GetAwaiter().GetResult();
        nginx.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [DisplayFact]
    public void The_sample_patches_itself_from_nginx_and_resumes_a_dropped_file_with_a_range()
    {
        // A large file resumes from its first failure on, not only after several.
        var sample = PatchedSample.Build(folder, proxy.BaseUrl, Served, LargeFileBytes, new Dictionary<string, long> { [DownloadConfig.UseRangeDownloadRetryCountKey] = 0 });
        // The first answer of the large file breaks off half-way; the client asks nginx for the rest.
        faults.Add(new FaultRule(sample.LargeFile, FaultKind.DropAfter, LargeFileBytes / 2, FaultRule.First(1)));
        var log = Path.Combine(folder, "run.log");

        using var desktop = DesktopProcess.Start("--frames", "100000", "--package", sample.Package, "--data", sample.Data, "--log", log);
        new RunLog(desktop, log).WaitForLine(PatchedSample.NewEntryLine);

        Assert.Equal(2, faults.AttemptsOf(sample.LargeFile));
        var resumed = nginx.AccessLines().Select(line => ResumedLine().Match(line)).SingleOrDefault(match => match.Success && match.Groups["path"].Value == sample.LargeFile);
        Assert.True(resumed is not null, "nginx answered no Range request of the large file:\n" + string.Join('\n', nginx.AccessLines()));
        var offset = long.Parse(resumed.Groups["from"].Value);
        // An offset of 0 would be a restart from scratch. The upper bound is the 2,000,000 bytes
        // let through before the cut, of which the client may have kept fewer.
        Assert.InRange(offset, 1, LargeFileBytes / 2);
        // The 206 answer must carry exactly the rest: from offset 2,000,000 that is 4,000,000 -
        // 2,000,000 = 2,000,000 bytes.
        Assert.Equal(LargeFileBytes - offset, long.Parse(resumed.Groups["bytes"].Value));
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.Contains("version 2 is installed", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, line => line.Contains("[Error]", StringComparison.Ordinal));
    }

    [GeneratedRegex("""^GET (?<path>\S+) "bytes=(?<from>\d+)-" 206 (?<bytes>\d+)$""")]
    private static partial Regex ResumedLine();
}
