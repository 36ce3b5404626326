using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Net;
using Gantry.Tests.Net;

namespace Gantry.Bench.Net;

/// <summary>
/// 10 000 messages of 1 KB echoed over loopback by the Go KCP peer (an independent KCP
/// implementation): sent by our client, against the same peer's own client. Both ends run in
/// no-delay mode with a 10 ms interval and 128-segment windows, so the implementations rather than
/// the protocol's default 100 ms pacing are measured. The allocation column divided by 10 000 is
/// our cost per message (the Go run happens in another process and shows none).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class KcpEchoBenchmarks
{
    private const int Messages = 10_000;
    private const int Size = 1024;

    private PeerProcess peer = null!;
    private byte[][] payloads = null!;
    private uint conv = 100;

    [GlobalSetup]
    public void Setup()
    {
        peer = PeerProcess.KcpEcho(fast: true);
        payloads = [.. Enumerable.Range(0, Messages).Select(i => Enumerable.Range(0, Size).Select(b => (byte)(i * 31 + b)).ToArray())];
    }

    [GlobalCleanup]
    public void Cleanup() => peer.Dispose();

    [Benchmark(Baseline = true)]
    public void GoClient()
    {
        var start = new ProcessStartInfo(GoKcpPeer.Executable) { RedirectStandardOutput = true };
        foreach (var argument in new[] { "client", "-fast", "-server", $"127.0.0.1:{peer.Port}", "-count", $"{Messages}", "-size", $"{Size}", "-conv", $"{conv++}" })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("the Go client failed");
    }

    [Benchmark]
    public void OurClient()
    {
        using var client = new VurnKcpClient(0, new IPEndPoint(IPAddress.Loopback, peer.Port), conv++);
        client.kcp.NoDelay(1, 10, 2, 1);
        client.kcp.WindowSize(128, 128);
        using var stop = new CancellationTokenSource();
        var ticker = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                client.Update(MonotonicClock.NowMs);
                Thread.Sleep(10);
            }
        });
        ticker.Start();
        foreach (var payload in payloads) client.Send(payload, payload.Length);
        for (var received = 0; received < Messages; received++)
        {
            var echo = client.ReceiveAsync(stop.Token).GetAwaiter().GetResult();
            if (!echo.AsSpan().SequenceEqual(payloads[received])) throw new InvalidOperationException($"echo {received} differs");
        }
        stop.Cancel();
        ticker.Join();
    }
}
