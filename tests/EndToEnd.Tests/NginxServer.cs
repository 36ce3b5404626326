using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests;

/// <summary>
/// Debian's nginx serving a folder as plain files on a free loopback port, as one process with its
/// config, pid file, temp folders and logs in a folder of its own (no root, no system config),
/// stopped by its process id. The access log has one line a request: method, path, Range header,
/// status and body bytes.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private const string Executable = "/usr/sbin/nginx";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process process;

    private NginxServer(Process process, int port, string accessLog)
    {
        this.process = process;
        Port = port;
        AccessLog = accessLog;
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public string AccessLog { get; }

    /// <summary>Serves <paramref name="root"/>; <paramref name="work"/> gets the config, pid file and logs.</summary>
    public static NginxServer Start(string root, string work)
    {
        if (!File.Exists(Executable)) throw new InvalidOperationException("nginx is not installed (apt-get install nginx)");
        // A free port can be taken by another process before nginx binds it, so a failed bind tries another.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var config = WriteConfig(root, work, port);
            var start = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var arg in new[] { "-p", work, "-c", config, "-e", Path.Combine(work, "error.log") }) start.ArgumentList.Add(arg);
            var process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
            var errors = process.StandardError.ReadToEndAsync();
            if (WaitUntilListening(process, port)) return new NginxServer(process, port, Path.Combine(work, "access.log"));
            Stop(process);
            if (attempt == 3) throw new InvalidOperationException("nginx did not serve: " + errors.Result + File.ReadAllText(Path.Combine(work, "error.log")));
        }
    }

    public string[] AccessLines() => File.Exists(AccessLog) ? File.ReadAllLines(AccessLog) : [];

    public void Dispose() => Stop(process);

    private static void Stop(Process process)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private static string WriteConfig(string root, string work, int port)
    {
        var config = Path.Combine(work, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{work}}/nginx.pid;
            error_log {{work}}/error.log;
            events { worker_connections 64; }
            http {
                log_format plain '$request_method $uri "$http_range" $status $body_bytes_sent';
                access_log {{work}}/access.log plain;
                client_body_temp_path {{work}}/client_body;
                proxy_temp_path {{work}}/proxy;
                fastcgi_temp_path {{work}}/fastcgi;
                uwsgi_temp_path {{work}}/uwsgi;
                scgi_temp_path {{work}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        return config;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool WaitUntilListening(Process process, int port)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!process.HasExited && DateTime.UtcNow < deadline)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }
}
