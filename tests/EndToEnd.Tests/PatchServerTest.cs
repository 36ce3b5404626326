using Gantry.Tools.Serve;

namespace EndToEnd.Tests;

/// <summary>
/// A test class whose runs patch from a patch server on 127.0.0.1: a temp folder of its own, the
/// server's folder in it, and a fault layer the tests break the server's answers with. Each test
/// gets them fresh, and they go when it ends.
/// </summary>
public abstract class PatchServerTest : IDisposable
{
    private readonly PatchServer server;

    protected PatchServerTest(string name)
    {
        Folder = Directory.CreateTempSubdirectory($"gantry-e2e-{name}-").FullName;
        Directory.CreateDirectory(Served);
        server = PatchServer.StartAsync(new PatchServerOptions(Served) { Faults = Faults }).GetAwaiter().GetResult();
    }

    protected string Folder { get; }

    /// <summary>The folder the server serves.</summary>
    protected string Served => Path.Combine(Folder, "served");

    protected FaultLayer Faults { get; } = new();

    protected string ServerUrl => server.BaseUrl;

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
