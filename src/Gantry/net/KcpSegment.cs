using System.Buffers.Binary;

namespace Gantry.Net;

/// <summary>
/// One KCP segment. On the wire its 24-byte header is, little-endian: conversation id (4), command
/// (1), fragment countdown (1), receive window (2), time stamp (4), sequence number (4), next
/// expected sequence number (4) and payload length (4), followed by the payload. Segments are
/// pooled by their <see cref="Kcp"/>, so each keeps its payload buffer from one use to the next.
/// </summary>
internal sealed class KcpSegment
{
    public const int HeaderSize = 24;

    public const byte CmdPush = 81;
    public const byte CmdAck = 82;
    public const byte CmdWindowAsk = 83;
    public const byte CmdWindowTell = 84;

    public uint conv;
    public byte cmd;
    public byte frg;
    public ushort wnd;
    public uint ts;
    public uint sn;
    public uint una;

    // Sender bookkeeping, never on the wire.
    public uint rto;
    public uint xmit;
    public uint resendts;
    public uint fastack;

    public byte[] data;
    public int length;

    public KcpSegment(int capacity) => data = new byte[capacity];

    public ReadOnlySpan<byte> Payload => data.AsSpan(0, length);

    /// <summary>Copies the payload in; a peer with a larger MTU than ours gets a larger buffer for this segment.</summary>
    public void SetPayload(ReadOnlySpan<byte> payload)
    {
        if (payload.Length > data.Length) data = new byte[payload.Length];
        payload.CopyTo(data);
        length = payload.Length;
    }

    /// <summary>Writes the header and the payload at the start of <paramref name="target"/>; returns the bytes written.</summary>
    public int Encode(Span<byte> target)
    {
        WriteHeader(target, conv, cmd, frg, wnd, ts, sn, una, length);
        Payload.CopyTo(target[HeaderSize..]);
        return HeaderSize + length;
    }

    public static void WriteHeader(Span<byte> target, uint conv, byte cmd, byte frg, ushort wnd, uint ts, uint sn, uint una, int length)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(target, conv);
        target[4] = cmd;
        target[5] = frg;
        BinaryPrimitives.WriteUInt16LittleEndian(target[6..], wnd);
        BinaryPrimitives.WriteUInt32LittleEndian(target[8..], ts);
        BinaryPrimitives.WriteUInt32LittleEndian(target[12..], sn);
        BinaryPrimitives.WriteUInt32LittleEndian(target[16..], una);
        BinaryPrimitives.WriteUInt32LittleEndian(target[20..], (uint)length);
    }
}

/// <summary>A decoded segment header, read straight from a datagram.</summary>
internal readonly ref struct KcpHeader(ReadOnlySpan<byte> source)
{
    public uint Conv { get; } = BinaryPrimitives.ReadUInt32LittleEndian(source);
    public byte Cmd { get; } = source[4];
    public byte Frg { get; } = source[5];
    public ushort Wnd { get; } = BinaryPrimitives.ReadUInt16LittleEndian(source[6..]);
    public uint Ts { get; } = BinaryPrimitives.ReadUInt32LittleEndian(source[8..]);
    public uint Sn { get; } = BinaryPrimitives.ReadUInt32LittleEndian(source[12..]);
    public uint Una { get; } = BinaryPrimitives.ReadUInt32LittleEndian(source[16..]);
    public uint Length { get; } = BinaryPrimitives.ReadUInt32LittleEndian(source[20..]);

    public bool HasKnownCommand => Cmd is KcpSegment.CmdPush or KcpSegment.CmdAck or KcpSegment.CmdWindowAsk or KcpSegment.CmdWindowTell;
}
