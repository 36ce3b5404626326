using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>
/// Two KCP endpoints joined in memory on a simulated clock: each step advances the clock, updates
/// both ends and delivers what they sent, in an order and with losses and copies the test chooses.
/// </summary>
internal sealed class MemoryLink
{
    private readonly Random random = new(42);
    private readonly Wire toB = new(), toA = new();

    public MemoryLink(uint conv, uint startMs = 0)
    {
        A = new Kcp(conv, toB);
        B = new Kcp(conv, toA);
        Now = startMs;
    }

    public Kcp A { get; }

    public Kcp B { get; }

    public uint Now { get; private set; }

    public double DropShare { get; set; }

    public double CopyShare { get; set; }

    public bool Shuffle { get; set; }

    /// <summary>Decides, per datagram from A to B, whether it is lost; runs before <see cref="DropShare"/>.</summary>
    public Func<byte[], bool>? DropFromA { get; set; }

    /// <summary>Every datagram A has put on the wire, with the time it went out.</summary>
    public List<(uint At, byte[] Datagram)> SentByA { get; } = [];

    public void Step(uint ms = 10)
    {
        Now += ms;
        A.Update(Now);
        B.Update(Now);
        foreach (var datagram in Take(toB))
        {
            SentByA.Add((Now, datagram));
            if (DropFromA?.Invoke(datagram) == true) continue;
            Deliver(datagram, B);
        }
        foreach (var datagram in Take(toA)) Deliver(datagram, A);
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxSteps"/>.</summary>
    public void StepUntil(Func<bool> done, int maxSteps = 200_000)
    {
        for (var i = 0; i < maxSteps && !done(); i++) Step();
        Assert.True(done(), $"not done after {maxSteps} steps");
    }

    private List<byte[]> Take(Wire wire)
    {
        var datagrams = wire.Datagrams.ToList();
        wire.Datagrams.Clear();
        if (Shuffle) random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(datagrams));
        return datagrams;
    }

    private void Deliver(byte[] datagram, Kcp to)
    {
        if (random.NextDouble() < DropShare) return;
        Assert.True(to.Input(datagram));
        if (random.NextDouble() < CopyShare) Assert.True(to.Input(datagram));
    }

    private sealed class Wire : IKcpOutput
    {
        public List<byte[]> Datagrams { get; } = [];

        public void Output(ReadOnlySpan<byte> datagram) => Datagrams.Add(datagram.ToArray());
    }
}
