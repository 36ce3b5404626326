using System.Net;
using System.Net.Sockets;

namespace Gantry.Download;

/// <summary>URL helpers shared by the self-update and the download engine.</summary>
public static class UrlUtils
{
    private static readonly char[] Slashes = ['/', '\\'];

    /// <summary><paramref name="url"/> without its trailing slashes, one "/", and <paramref name="add"/> without its leading ones.</summary>
    public static string Combine(string url, string? add) =>
        string.IsNullOrEmpty(add) ? url : url.TrimEnd(Slashes) + "/" + add.TrimStart(Slashes);

    /// <summary>The host and port of an absolute URL; false, with no address and port 0, for anything else.</summary>
    public static bool ParseURL(string? urlString, out string? address, out int port)
    {
        if (Uri.TryCreate(urlString, UriKind.Absolute, out var uri) && uri.Host.Length > 0)
        {
            address = uri.Host;
            port = uri.Port;
            return true;
        }
        address = null;
        port = 0;
        return false;
    }

    /// <summary>The address itself for an IP literal, else the first address a DNS lookup gives; null when there is none or the lookup fails.</summary>
    public static async Task<IPAddress?> GetIpAddress(string server)
    {
        if (IPAddress.TryParse(server, out var literal)) return literal;
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(server);
            return addresses.Length > 0 ? addresses[0] : null;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }
}
