using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Gantry.Tests.Net;

/// <summary>
/// Sends the loopback an ICMP "destination unreachable" about a UDP datagram between two local
/// ports, as a router or firewall on the way would, so that the system reports it on the sender's socket.
/// </summary>
internal static class IcmpReport
{
    public const byte ProtocolUnreachable = 2, PortUnreachable = 3, AdministrativelyProhibited = 13;

    /// <summary>Raw sockets need CAP_NET_RAW; without it the tests that use them are skipped.</summary>
    public static string? SkipReason { get; } = Probe();

    public static void Unreachable(byte code, int fromPort, int toPort)
    {
        var icmp = new byte[8 + 20 + 8];
        icmp[0] = 3;
        icmp[1] = code;
        // The quoted datagram: its IPv4 header and the first 8 bytes (the UDP header).
        var ip = icmp.AsSpan(8, 20);
        ip[0] = 0x45;
        BinaryPrimitives.WriteUInt16BigEndian(ip[2..], 28);
        ip[8] = 64;
        ip[9] = (byte)ProtocolType.Udp;
        IPAddress.Loopback.GetAddressBytes().CopyTo(ip[12..]);
        IPAddress.Loopback.GetAddressBytes().CopyTo(ip[16..]);
        BinaryPrimitives.WriteUInt16BigEndian(ip[10..], Checksum(ip));
        var udp = icmp.AsSpan(28, 8);
        BinaryPrimitives.WriteUInt16BigEndian(udp, (ushort)fromPort);
        BinaryPrimitives.WriteUInt16BigEndian(udp[2..], (ushort)toPort);
        BinaryPrimitives.WriteUInt16BigEndian(udp[4..], 8);
        BinaryPrimitives.WriteUInt16BigEndian(icmp.AsSpan(2), Checksum(icmp));
        using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Icmp);
        raw.SendTo(icmp, new IPEndPoint(IPAddress.Loopback, 0));
    }

    private static ushort Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (var i = 0; i + 1 < data.Length; i += 2) sum += BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
        while (sum >> 16 != 0) sum = (sum & 0xffff) + (sum >> 16);
        return (ushort)~sum;
    }

    private static string? Probe()
    {
        try
        {
            using var raw = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Icmp);
            return null;
        }
        catch (SocketException e)
        {
            return $"raw ICMP sockets are not allowed here: {e.SocketErrorCode}";
        }
    }
}

/// <summary>A theory that is skipped, with the reason, where raw ICMP sockets cannot be opened.</summary>
public sealed class IcmpTheoryAttribute : TheoryAttribute
{
    public IcmpTheoryAttribute() => Skip = IcmpReport.SkipReason;
}
