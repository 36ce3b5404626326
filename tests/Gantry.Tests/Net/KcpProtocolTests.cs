/*
 * Exercises the Kcp engine without sockets or real time: the clock is a number the test passes to
 * Update, so timing is repeatable. Tests of one engine give it a Collector as output, feed it
 * segments built by KcpWire through Input, and decode what it wrote with KcpWire.Read. Tests of
 * two engines use MemoryLink, which moves datagrams between them step by step and can lose, copy
 * or reorder them. Engines send on Update, and in some cases straight from Input, so where the
 * assertions stand relative to these calls matters.
 */
using Gantry.Net;

namespace Gantry.Tests.Net;

/// <summary>The KCP protocol engine on its own: settings, the segments it writes and reads, and its recovery over a bad link.</summary>
public sealed class KcpProtocolTests
{
    /// <summary>
    /// Four different bytes, so a header written in the wrong byte order would not match in
    /// KcpWire.Read.
    /// </summary>
    private const uint Conv = 0x01020304;

    /// <summary>
    /// Each row holds a label, a change to make on a fresh engine, a reader and the value expected
    /// afterwards. The payload is the MTU less the 24-byte header, 1400 - 24 = 1376, and the
    /// largest message is 127 such payloads, 174752 bytes.
    /// </summary>
    public static TheoryData<string, Action<Kcp>, Func<Kcp, long>, long> Settings => new()
    {
        { "MTU", _ => { }, k => k.Mtu, 1400 },
        { "segment payload", _ => { }, k => k.Mss, 1376 },
        { "send window", _ => { }, k => k.SendWindow, 32 },
        { "receive window", _ => { }, k => k.ReceiveWindow, 128 },
        { "peer's window until it reports", _ => { }, k => k.RemoteWindow, 128 },
        { "flush interval", _ => { }, k => k.Interval, 100 },
        { "first RTO", _ => { }, k => k.Rto, 200 },
        { "RTO floor", _ => { }, k => k.RtoFloor, 100 },
        { "slow-start threshold", _ => { }, k => k.Ssthresh, 2 },
        { "no-delay", _ => { }, k => k.NoDelayMode ? 1 : 0, 0 },
        { "largest message", _ => { }, k => k.MaxMessageSize, 127 * 1376 },
        { "no-delay RTO floor", k => k.NoDelay(1, 20, 2, 1), k => k.RtoFloor, 30 },
        { "interval at least 10", k => k.NoDelay(1, 5, 0, 0), k => k.Interval, 10 },
        { "interval at most 5000", k => k.NoDelay(0, 9000, 0, 0), k => k.Interval, 5000 },
        { "negative keeps the interval", k => k.NoDelay(1, -1, -1, -1), k => k.Interval, 100 },
        { "send window set", k => k.WindowSize(64, 0), k => k.SendWindow, 64 },
        { "receive window never below 128", k => k.WindowSize(0, 16), k => k.ReceiveWindow, 128 },
        { "receive window above 128", k => k.WindowSize(0, 256), k => k.ReceiveWindow, 256 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_start_at_the_protocol_defaults_and_stay_in_range(string setting, Action<Kcp> change, Func<Kcp, long> read, long expected)
    {
        var kcp = new Kcp(Conv, new Collector());
        change(kcp);
        // The label is the failure message, since the delegates in a row would not tell which
        // setting went wrong.
        Assert.True(expected == read(kcp), setting);
    }

    [Fact]
    public void A_message_goes_out_as_fragments_counting_down_to_zero()
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);
        // Negative arguments keep their settings; the final 1 turns congestion control off. With
        // it on, the window would let out one segment at a time and the three fragments would not
        // leave in a single flush.
        kcp.NoDelay(-1, -1, -1, 1);
        var message = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();

        Assert.True(kcp.Send(message));
        kcp.Update(5000);

        // A full fragment takes 1376 + 24 = 1400 bytes, the whole MTU, so no two fragments fit in
        // one datagram here.
        var segments = wire.Datagrams.Select(d => Assert.Single(KcpWire.Read(d, Conv))).ToList();
        // 3000 bytes split into 1376, 1376 and 248. The fragment number tells how many are still
        // to come (2, 1, 0), while the sequence number rises; the time stamp is the clock given to
        // Update.
        Assert.Equal([(KcpWire.CmdPush, (byte)2, (ushort)128, 5000u, 0u, 0u, 1376), (KcpWire.CmdPush, (byte)1, (ushort)128, 5000u, 1u, 0u, 1376),
            (KcpWire.CmdPush, (byte)0, (ushort)128, 5000u, 2u, 0u, 248)], segments);
        Assert.Equal(message, wire.Datagrams.SelectMany(d => d[24..]).ToArray());
    }

    [Fact]
    public void A_push_is_acknowledged_with_its_number_and_time_stamp_and_its_message_is_read_once()
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);

        Assert.True(kcp.Input(KcpWire.Push(Conv, sn: 0, "hey"u8, ts: 777)));
        // The duplicate needs its own acknowledgement, because a sender repeats a push when the
        // first acknowledgement was lost, yet it must not deliver the message twice.
        Assert.True(kcp.Input(KcpWire.Push(Conv, sn: 0, "hey"u8, ts: 777)));
        kcp.Update(1000);

        // The window reads 127, not 128, because the unread message occupies one slot; una is 1
        // because segment 0 has arrived.
        Assert.Equal([(KcpWire.CmdAck, (byte)0, (ushort)127, 777u, 0u, 1u, 0), (KcpWire.CmdAck, (byte)0, (ushort)127, 777u, 0u, 1u, 0)],
            KcpWire.Read(Assert.Single(wire.Datagrams), Conv));
        Assert.Equal("hey"u8.ToArray(), kcp.ReceiveMessage());
        Assert.Null(kcp.ReceiveMessage());
    }

    [Fact]
    public void A_flood_of_pushes_between_two_flushes_is_acknowledged_as_it_comes_not_held()
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);
        // Fifty copies of 24 + 5 bytes make one input of 1450 bytes; twenty inputs give 1000
        // pushes, each owed an acknowledgement.
        var copies = Enumerable.Range(0, 50).SelectMany(_ => KcpWire.Push(Conv, sn: 0, "again"u8, ts: 9)).ToArray();

        for (var i = 0; i < 20; i++) Assert.True(kcp.Input(copies));
        var beforeFlush = wire.Datagrams.Sum(d => KcpWire.Read(d, Conv).Count);
        kcp.Update(1000);

        // At most one receive window of acknowledgements may still be waiting, so at least 1000 -
        // 128 = 872 are out before Update runs.
        Assert.InRange(beforeFlush, 1000 - Kcp.DefaultReceiveWindow, 1000);
        Assert.All(wire.Datagrams, d => Assert.InRange(d.Length, 1, kcp.Mtu));
        var acks = wire.Datagrams.SelectMany(d => KcpWire.Read(d, Conv)).ToList();
        Assert.Equal(1000, acks.Count);
        Assert.All(acks, ack => Assert.Equal((KcpWire.CmdAck, 9u, 0u, 1u), (ack.Cmd, ack.Ts, ack.Sn, ack.Una)));
        Assert.Equal("again"u8.ToArray(), kcp.ReceiveMessage());
    }

    /// <summary>
    /// Inputs that must be refused as a whole. The row with a good first segment shows that the
    /// datagram is checked to its end before any of it is applied. Fragment numbers count from
    /// zero, so 128 announces 129 fragments, one more than the window of 128 can hold.
    /// </summary>
    public static TheoryData<string, byte[]> NotOurs => new()
    {
        { "shorter than a header", new byte[10] },
        { "another conversation", KcpWire.Push(Conv + 1, 0, "x"u8) },
        { "unknown command", KcpWire.Segment(Conv, 99, 0, 128, 0, 0, 0, "x"u8) },
        { "length beyond the datagram", KcpWire.Push(Conv, 0, "xyz"u8)[..^1] },
        { "bytes after the last segment", [.. KcpWire.Push(Conv, 0, "x"u8), 1, 2, 3] },
        { "a good segment then another conversation's", [.. KcpWire.Push(Conv, 0, "x"u8), .. KcpWire.Push(Conv + 1, 1, "y"u8)] },
        { "a push of more fragments than the receive window holds", KcpWire.Push(Conv, 0, "x"u8, frg: 255) },
        { "a push of one fragment more than the receive window holds", KcpWire.Push(Conv, 0, "x"u8, frg: Kcp.DefaultReceiveWindow) },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void A_datagram_that_is_not_segments_of_this_conversation_changes_nothing(string what, byte[] datagram)
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);

        Assert.False(kcp.Input(datagram), what);
        // The flush would send any acknowledgement the refused datagram had queued.
        kcp.Update(1000);

        Assert.Empty(wire.Datagrams);
        Assert.Equal(-1, kcp.PeekSize());
    }

    [Fact]
    public void After_a_push_of_too_many_fragments_is_refused_the_conversation_still_delivers_and_a_whole_window_of_fragments_is_one_message()
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);

        Assert.False(kcp.Input(KcpWire.Push(Conv, sn: 0, "forged"u8, frg: 255)));
        // This reuses sequence number 0, so it is delivered only if the refused push left nothing
        // in that slot.
        Assert.True(kcp.Input(KcpWire.Push(Conv, sn: 0, "hey"u8)));
        Assert.Equal("hey"u8.ToArray(), kcp.ReceiveMessage());
        for (var i = 0; i < Kcp.DefaultReceiveWindow; i++)
        {
            // Sequence numbers 1 to 128 carry fragment numbers 127 down to 0, filling the window
            // exactly. The message before them has been read already, so it takes no slot.
            Assert.True(kcp.Input(KcpWire.Push(Conv, sn: (uint)(1 + i), [(byte)i], frg: (byte)(Kcp.DefaultReceiveWindow - 1 - i))));
        }

        Assert.Equal(Enumerable.Range(0, Kcp.DefaultReceiveWindow).Select(i => (byte)i), kcp.ReceiveMessage());
    }

    [Fact]
    public void A_message_needing_more_than_127_fragments_is_refused_whole()
    {
        var kcp = new Kcp(Conv, new Collector());

        // One byte over the limit needs a 128th fragment; the count of 0 afterwards shows that no
        // part of the message was queued.
        Assert.False(kcp.Send(new byte[kcp.MaxMessageSize + 1]));
        Assert.Equal(0, kcp.WaitingToSend);
        Assert.True(kcp.Send(new byte[kcp.MaxMessageSize]));
        Assert.Equal(127, kcp.WaitingToSend);
    }

    [Theory]
    [InlineData(false, 0u)]
    [InlineData(true, 0u)]
    [InlineData(false, uint.MaxValue - 3000)]
    public void Messages_cross_a_link_that_loses_copies_and_reorders_datagrams(bool fast, uint startMs)
    {
        // The third case starts 3000 ms below the top of the uint clock, so after 301 steps of 10
        // ms it wraps to 9 and time comparisons must survive that.
        var link = new MemoryLink(Conv, startMs) { DropShare = 0.1, CopyShare = 0.05, Shuffle = true };
        if (fast)
        {
            KcpModes.Fast(link.A);
            KcpModes.Fast(link.B);
        }
        // The empty message checks that a zero-length payload still arrives as a message of its
        // own.
        var messages = KcpModes.Messages(200).Prepend([]).ToList();
        var received = new List<byte[]>();

        foreach (var message in messages) Assert.True(link.A.Send(message));
        // Reading inside the condition empties B after each step, which keeps its receive window
        // open for the rest.
        link.StepUntil(() =>
        {
            while (link.B.ReceiveMessage() is { } message) received.Add(message);
            return received.Count == messages.Count;
        });

        Assert.Equal(messages, received);
    }

    [Fact]
    public void A_reader_that_stops_holds_the_sender_at_its_window_and_reading_lets_the_rest_through()
    {
        var link = new MemoryLink(Conv);
        for (var i = 0; i < 400; i++) Assert.True(link.A.Send(BitConverter.GetBytes(i)));

        for (var i = 0; i < 2000; i++) link.Step();
        // Nothing was read during 20 simulated seconds, so B holds just its window of 128
        // messages, one segment each.
        Assert.Equal(128, Enumerable.Range(0, 200).TakeWhile(_ => link.B.PeekSize() >= 0 && link.B.ReceiveMessage() is not null).Count());
        // A has not stepped since B was read, so it still knows the closed window.
        Assert.Equal(0u, link.A.RemoteWindow);
        Assert.InRange(link.A.WaitingToSend, 1, 400 - 128);

        // Numbers 0 to 127 are gone; the rest must follow from 128 without a gap or repeat.
        var read = 128;
        link.StepUntil(() =>
        {
            while (link.B.ReceiveMessage() is { } message) Assert.Equal(read++, BitConverter.ToInt32(message));
            return read == 400;
        });
    }

    [Fact]
    public void A_segment_sent_twenty_times_unanswered_marks_the_link_dead()
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);
        kcp.Send("anyone?"u8);

        // Without no-delay each timeout doubles the next, so the twentieth try comes after about a day.
        uint now = 0;
        while (wire.Datagrams.Count < Kcp.DeadLink - 1 && now < 500_000_000) kcp.Update(now += 1000);
        // One send short of the limit, the link must still count as alive. The cap on the clock
        // ends both loops if the engine stops sending.
        Assert.False(kcp.IsDeadLink);
        while (wire.Datagrams.Count < Kcp.DeadLink && now < 500_000_000) kcp.Update(now += 1000);

        Assert.True(kcp.IsDeadLink);
        Assert.All(wire.Datagrams, d => Assert.Equal(0u, Assert.Single(KcpWire.Read(d, Conv)).Sn));
    }

    [Fact]
    public void A_segment_skipped_by_later_acknowledgements_is_sent_again_before_its_timeout()
    {
        // Set inside the filter's last operand, so only the first datagram with segment 0 is lost
        // and its repeat gets through.
        var dropped = false;
        var link = new MemoryLink(Conv)
        {
            DropFromA = d => !dropped && KcpWire.Read(d, Conv) is [{ Cmd: KcpWire.CmdPush, Sn: 0 }] && (dropped = true),
        };
        // The third argument asks for a resend once two acknowledgements have skipped a segment;
        // the fourth turns the congestion window off, so later segments can leave while the first
        // is missing.
        link.A.NoDelay(0, 10, 2, 1);
        link.B.NoDelay(0, 10, 0, 0);
        // Later segments arrive one flush apart, so each acknowledgement skips the lost one once more.
        for (var i = 0; i < 4; i++)
        {
            link.A.Send(new byte[1376]);
            link.Step();
        }
        link.StepUntil(() => link.A.WaitingToSend == 0);

        // MemoryLink records a datagram before deciding its loss, so the lost send is counted too.
        var sends = link.SentByA.Where(s => KcpWire.Read(s.Datagram, Conv).Any(seg => seg is { Cmd: KcpWire.CmdPush, Sn: 0 })).Select(s => s.At).ToList();
        Assert.Equal(2, sends.Count);
        // A gap shorter than the first RTO cannot come from a timeout.
        Assert.InRange(sends[1] - sends[0], 1u, (uint)Kcp.DefaultRto - 1);
    }

    [Fact]
    public void An_acknowledgement_that_moves_the_window_sends_what_it_admits_at_once_not_at_the_next_update()
    {
        var wire = new Collector();
        var kcp = new Kcp(Conv, wire);
        kcp.Send("one"u8);
        kcp.Send("two"u8);
        // The congestion window opens to one segment at the first flush, which sends it at the second.
        kcp.Update(1000);
        kcp.Update(1100);
        Assert.Equal([0u], wire.Datagrams.SelectMany(d => KcpWire.Read(d, Conv)).Where(s => s.Cmd == KcpWire.CmdPush).Select(s => s.Sn));

        // Una 1 confirms segment 0 and frees room for the next; the clock value lets Input flush
        // by itself.
        Assert.True(kcp.Input(KcpWire.Segment(Conv, KcpWire.CmdAck, 0, 128, ts: 1100, sn: 0, una: 1, []), nowMs: 1105));

        var pushes = wire.Datagrams.SelectMany(d => KcpWire.Read(d, Conv)).Where(s => s.Cmd == KcpWire.CmdPush).ToList();
        Assert.Equal([0u, 1u], pushes.Select(s => s.Sn));
        // The stamp is the time passed to Input, proving that no Update was needed.
        Assert.Equal(1105u, pushes[1].Ts);
    }

    private sealed class Collector : IKcpOutput
    {
        public List<byte[]> Datagrams { get; } = [];

        /// <summary>
        /// A span cannot be stored in a list, so the bytes are copied.
        /// </summary>
        public void Output(ReadOnlySpan<byte> datagram) => Datagrams.Add(datagram.ToArray());
    }
}
