using System.Net;
using System.Net.Sockets;
using Gantry.Patch;
using Gantry.Tools.Signing;

namespace Gantry.Tests.Patch;

/// <summary>A small HTTP server on 127.0.0.1 answering from a table of paths; anything else is 404.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private const int BindAttempts = 20;

    private readonly HttpListener listener;
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public LoopbackServer()
    {
        (listener, Port) = StartOnFreePort();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public List<string> Requests { get; } = [];

    public void Serve(string path, byte[] content)
    {
        lock (files) files[path] = content;
    }

    /// <summary>Serves the file and, beside it, its signature by the builder's key, as a built patch folder holds it.</summary>
    public void ServeSigned(string path, byte[] content)
    {
        Serve(path, content);
        Serve(path + PatchSignature.FileSuffix, SigningKey.Default.Sign(content));
    }

    /// <summary>A port nobody listens on, for a server that is not there.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose() => listener.Close();

    /// <summary>The listener cannot take port 0 itself, so a free port is picked and tried; another process can take it in between.</summary>
    private static (HttpListener Listener, int Port) StartOnFreePort()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                return (candidate, port);
            }
            catch (HttpListenerException) when (attempt < BindAttempts)
            {
                candidate.Close();
            }
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            byte[]? body;
            lock (files)
            {
                Requests.Add(path);
                files.TryGetValue(path, out body);
            }
            context.Response.StatusCode = body is null ? 404 : 200;
            if (body is not null) await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }
}
