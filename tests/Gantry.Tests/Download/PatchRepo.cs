using Gantry.Download;
using Gantry.Resource;
using Gantry.Tools.Serve;
using Gantry.Tools.Tests.Serve;
using Gantry.Formats;

namespace Gantry.Tests.Download;

/// <summary>
/// A patch folder with files below "repo/" by the MD5 path of their content, served by real patch
/// servers on free loopback ports (each with its own fault layer and access log), and the records
/// of patch storage that download them into a folder of their own.
/// </summary>
internal sealed class PatchRepo : IDisposable
{
    private readonly List<PatchServer> servers = [];
    private readonly Random random = new();

    public PatchRepo(int serverCount = 1)
    {
        Root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Served);
        for (var i = 0; i < serverCount; i++)
        {
            var faults = new FaultLayer();
            Faults.Add(faults);
            servers.Add(PatchServer.StartAsync(new PatchServerOptions(Served) { Faults = faults, AccessLogFile = LogFile(i) }).GetAwaiter().GetResult());
        }
    }

    public string Root { get; }

    public string Served => Path.Combine(Root, "served");

    public string Storage => Path.Combine(Root, "storage");

    public List<FaultLayer> Faults { get; } = [];

    /// <summary>The repository URL of every server, in server order.</summary>
    public DownloadUrlGroup Urls() => new(servers.Select(server => server.BaseUrl + "repo/"));

    public string BaseUrl(int server = 0) => servers[server].BaseUrl;

    /// <summary>Random content of that length, served under its MD5 path.</summary>
    public ResFileInfo Add(string file, int length) => Add(file, Bytes(length));

    /// <summary>Serves the content; the record lists <paramref name="listedSize"/> when given, else the content's length.</summary>
    public ResFileInfo Add(string file, byte[] content, long? listedSize = null)
    {
        var md5 = MD5Utils.CalculateMD5(content);
        var served = Path.Combine(Served, "repo", MD5Utils.GetMD5Path(md5)!);
        Directory.CreateDirectory(Path.GetDirectoryName(served)!);
        File.WriteAllBytes(served, content);
        return new ResFileInfo(file, Path.Combine(Storage, file), ProviderType.Patch, listedSize ?? content.Length, MD5Digest.Parse(md5!), false);
    }

    public byte[] Bytes(int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    public static string UrlPath(ResFileInfo entry) => "/repo/" + entry.md5Path;

    public byte[] ServedBytes(ResFileInfo entry) => File.ReadAllBytes(Path.Combine(Served, "repo", entry.md5Path));

    public string LogFile(int server) => Path.Combine(Root, $"access-{server}.log");

    /// <summary>The access log lines of a server for one file, one for each request of it the server has had.</summary>
    public List<string> Requests(ResFileInfo entry, int server = 0)
    {
        var path = UrlPath(entry);
        return LoggedRequests.Lines(LogFile(server), Faults[server].AttemptsOf(path), line => line.Contains(" " + path + " ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        foreach (var server in servers) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a failed test; the system cleans the temp folder.
        }
    }
}
