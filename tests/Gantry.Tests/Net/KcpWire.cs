/*
 * Builds and parses KCP datagrams by fixed offsets, so the tests can compare the engine with the
 * wire format rather than with itself. Push fills in the usual fields and hands over to Segment,
 * while Read walks a datagram that may hold several segments in a row.
 */
using System.Buffers.Binary;

namespace Gantry.Tests.Net;

/// <summary>KCP segments written byte by byte from the protocol's header layout, independent of the code under test.</summary>
internal static class KcpWire
{
    public const byte CmdPush = 81, CmdAck = 82, CmdWindowAsk = 83, CmdWindowTell = 84;

    public static byte[] Segment(uint conv, byte cmd, byte frg, ushort wnd, uint ts, uint sn, uint una, ReadOnlySpan<byte> payload)
    {
        // The payload follows a 24-byte little-endian header, so "hey" makes 27 bytes with a
        // length field of 3.
        var datagram = new byte[24 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(datagram, conv);
        datagram[4] = cmd;
        datagram[5] = frg;
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(6), wnd);
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(8), ts);
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(12), sn);
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(16), una);
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(20), (uint)payload.Length);
        payload.CopyTo(datagram.AsSpan(24));
        return datagram;
    }

    /// <summary>
    /// Una 0 acknowledges nothing, so a push leaves the receiver's own send queue alone.
    /// </summary>
    public static byte[] Push(uint conv, uint sn, ReadOnlySpan<byte> payload, byte frg = 0, uint ts = 0) =>
        Segment(conv, CmdPush, frg, 128, ts, sn, 0, payload);

    /// <summary>The segments of one datagram as (cmd, frg, wnd, ts, sn, una, length).</summary>
    public static List<(byte Cmd, byte Frg, ushort Wnd, uint Ts, uint Sn, uint Una, int Length)> Read(ReadOnlySpan<byte> datagram, uint conv)
    {
        var segments = new List<(byte, byte, ushort, uint, uint, uint, int)>();
        while (datagram.Length > 0)
        {
            // A segment of another conversation fails the calling test here.
            Assert.Equal(conv, BinaryPrimitives.ReadUInt32LittleEndian(datagram));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(datagram[20..]);
            segments.Add((datagram[4], datagram[5], BinaryPrimitives.ReadUInt16LittleEndian(datagram[6..]),
                BinaryPrimitives.ReadUInt32LittleEndian(datagram[8..]), BinaryPrimitives.ReadUInt32LittleEndian(datagram[12..]),
                BinaryPrimitives.ReadUInt32LittleEndian(datagram[16..]), length));
            // Moves to the next segment: 48 bytes holding two empty acknowledgements take two
            // rounds. A cut-off segment throws instead of being skipped.
            datagram = datagram[(24 + length)..];
        }
        return segments;
    }
}
