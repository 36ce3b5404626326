using System.Net;
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>
/// Drives one <see cref="VurnKcpClient"/> the way a connection does: a thread ticks it every 10 ms
/// and a loop collects the whole messages it receives.
/// </summary>
internal sealed class KcpTraffic : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Thread ticker;
    private readonly Task receiving;
    private readonly List<byte[]> received = [];

    public KcpTraffic(IPEndPoint server, uint conv, bool fast)
    {
        Client = new VurnKcpClient(0, server, conv);
        if (fast) KcpModes.Fast(Client.kcp);
        ticker = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                Client.Update(MonotonicClock.NowMs);
                Thread.Sleep(10);
            }
        }) { IsBackground = true };
        ticker.Start();
        receiving = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var message = await Client.ReceiveAsync(stop.Token);
                lock (received) received.Add(message);
            }
        });
    }

    public VurnKcpClient Client { get; }

    public int ReceivedCount
    {
        get
        {
            lock (received) return received.Count;
        }
    }

    /// <summary>Sends every message, then waits until as many have come back; returns them in arrival order.</summary>
    public List<byte[]> Exchange(IReadOnlyList<byte[]> messages, TimeSpan timeout)
    {
        foreach (var message in messages) Assert.True(Client.Send(message, message.Length));
        var deadline = DateTime.UtcNow + timeout;
        while (ReceivedCount < messages.Count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{ReceivedCount} of {messages.Count} messages came back");
            Thread.Sleep(10);
        }
        lock (received) return [.. received];
    }

    public void Dispose()
    {
        stop.Cancel();
        ticker.Join();
        Client.Dispose();
        try
        {
            receiving.Wait();
        }
        catch (AggregateException)
        {
            // Cancelled.
        }
    }
}

internal static class KcpModes
{
    /// <summary>No-delay mode with a 10 ms interval, as the Go peer's -fast.</summary>
    public static void Fast(Kcp kcp)
    {
        kcp.NoDelay(1, 10, 2, 1);
        kcp.WindowSize(128, 128);
    }

    /// <summary>Sizes from 1 byte to 64 KB, spread evenly on a log scale, each with content of its own.</summary>
    public static List<byte[]> Messages(int count)
    {
        var messages = new List<byte[]>(count);
        for (var i = 0; i < count; i++)
        {
            var size = (int)Math.Round(Math.Pow(65536, i / (double)(count - 1)));
            var message = new byte[size];
            for (var b = 0; b < size; b++) message[b] = (byte)(i * 31 + b);
            messages.Add(message);
        }
        return messages;
    }
}
