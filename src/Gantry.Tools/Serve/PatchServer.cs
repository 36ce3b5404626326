using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Gantry.Tools.Serve;

/// <summary>
/// Serves a patch folder (the output of the builder's patch option) over HTTP on 127.0.0.1 with
/// ASP.NET Core's static files: plain GETs, Range requests in bytes answered with 206 or 416 (a
/// Range of another unit is ignored), nothing outside the folder (through links neither), 404 for
/// anything else. Each request can be written to an access log.
/// </summary>
public sealed class PatchServer : IAsyncDisposable
{
    public const string BinaryContentType = "application/octet-stream";

    private readonly WebApplication app;
    private readonly AccessLog? accessLog;

    private PatchServer(WebApplication app, AccessLog? accessLog, int port)
    {
        this.app = app;
        this.accessLog = accessLog;
        Port = port;
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Starts serving; the server runs until disposed.</summary>
    public static async Task<PatchServer> StartAsync(PatchServerOptions options)
    {
        var folder = Path.GetFullPath(options.Folder);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The patch folder {folder} does not exist");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();
        var accessLog = options.AccessLogFile is null ? null : new AccessLog(options.AccessLogFile);
        if (accessLog is not null) app.Use(accessLog.Handle);
        if (options.Faults is { } faults) app.Use(faults.Handle);
        app.Use(ByteRanges.Handle);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new InsideFileProvider(folder),
            ServeUnknownFileTypes = true,
            DefaultContentType = BinaryContentType,
        });
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PatchServer(app, accessLog, new Uri(address).Port);
    }

    /// <summary>Runs until the process is told to stop (Ctrl+C or a termination signal).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        accessLog?.Dispose();
    }
}
