using System.Diagnostics;

namespace Gantry.Tests.Net;

/// <summary>
/// An outside peer program from tests/peers, started for one test. Its first line of output is
/// "port N", the loopback port it listens on; later lines are kept for the test to read.
/// </summary>
internal sealed class PeerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly Thread reader;

    private PeerProcess(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLine();
        if (first is null || !first.StartsWith("port ", StringComparison.Ordinal))
        {
            process.WaitForExit();
            throw new InvalidOperationException($"{program} did not start: {first} {errors.Result}");
        }
        Port = int.Parse(first["port ".Length..]);
        var output = process.StandardOutput;
        reader = new Thread(() => KeepLines(output)) { IsBackground = true };
        reader.Start();
    }

    // Runs until the peer's output ends; an exception on this thread would end the whole test run.
    private void KeepLines(StreamReader output)
    {
        try
        {
            while (output.ReadLine() is { } line)
            {
                lock (lines) lines.Add(line);
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or IOException)
        {
        }
    }

    /// <summary>Debian's interpreter, which sees Debian's python3-websockets (another python3 may come first on the PATH).</summary>
    public const string DebianPython = "/usr/bin/python3";

    public int Port { get; }

    public static string PeerSource(string name) => Path.Combine(AppContext.BaseDirectory, "peers", name);

    public static PeerProcess KcpEcho(bool fast) => new(GoKcpPeer.Executable, fast ? ["echo", "-fast"] : ["echo"]);

    public static PeerProcess UdpEcho() => new(DebianPython, [PeerSource("udp_echo.py")]);

    public static PeerProcess WebSocketEcho() => new(DebianPython, [PeerSource("ws_echo.py")]);

    /// <summary>Waits until the peer has printed a line that satisfies <paramref name="match"/>, and returns it.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            lock (lines)
            {
                var found = lines.FirstOrDefault(match);
                if (found is not null) return found;
            }
            Thread.Sleep(10);
        }
        lock (lines) throw new TimeoutException($"no such line from the peer; it printed: {string.Join(" | ", lines)}");
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        reader.Join(TimeSpan.FromSeconds(5));
        process.Dispose();
    }
}

/// <summary>Builds the Go KCP peer (tests/peers/kcp-echo) once per test run with Debian's Go and its KCP library.</summary>
internal static class GoKcpPeer
{
    private static readonly Lazy<string> built = new(Build);

    public static string Executable => built.Value;

    private static string Build()
    {
        var output = Path.Combine(AppContext.BaseDirectory, "peers", "kcp-echo", "kcp-echo");
        var start = new ProcessStartInfo("go") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "build", "-o", output, PeerSource("main.go") }) start.ArgumentList.Add(argument);
        // Debian installs Go libraries as a GOPATH tree, not as modules.
        start.Environment["GO111MODULE"] = "off";
        start.Environment["GOPATH"] = "/usr/share/gocode";
        start.Environment["GOCACHE"] = Path.Combine(Path.GetTempPath(), "gantry-go-build-cache");
        using var go = Process.Start(start)!;
        var errors = go.StandardError.ReadToEnd();
        go.WaitForExit();
        if (go.ExitCode != 0) throw new InvalidOperationException($"building the Go KCP peer failed: {errors}");
        return output;
    }

    private static string PeerSource(string name) => Path.Combine(AppContext.BaseDirectory, "peers", "kcp-echo", name);
}
