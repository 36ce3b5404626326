using System.Globalization;
using System.Net;

namespace Gantry.Download;

/// <summary>URL helpers shared by the self-update, the download engine and the transports.</summary>
public static class UrlUtils
{
    public static readonly DateTime kTimeBase = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly char[] Slashes = ['/', '\\'];

    /// <summary><paramref name="url"/> without its trailing slashes, one "/", and <paramref name="add"/> without its leading ones.</summary>
    public static string Combine(string url, string? add) =>
        string.IsNullOrEmpty(add) ? url : url.TrimEnd(Slashes) + "/" + add.TrimStart(Slashes);

    /// <summary>Appends "ts=" and the whole minutes since 1970 (UTC), plus five random digits when asked, as a cache breaker.</summary>
    public static string GetUrlWithTimeStamp(string url, bool random)
    {
        var minutes = (long)(DateTime.UtcNow - kTimeBase).TotalMinutes;
        var stamp = minutes.ToString(CultureInfo.InvariantCulture);
        if (random) stamp += Random.Shared.Next(10000, 99999).ToString(CultureInfo.InvariantCulture);
        return url + (url.Contains('?') ? "&ts=" : "?ts=") + stamp;
    }

    /// <summary>A GET of the URL with a time stamp, prepared and not sent.</summary>
    public static HttpRequestMessage RequsetGetNoCache(string url) => new(HttpMethod.Get, GetUrlWithTimeStamp(url, true));

    /// <summary>The host and port of an absolute URL; false (no address, port 0) for anything else.</summary>
    public static bool ParseURL(string? urlString, out string? address, out int port)
    {
        if (Uri.TryCreate(urlString, UriKind.Absolute, out var uri))
        {
            address = uri.Host;
            port = uri.Port;
            return true;
        }
        address = null;
        port = 0;
        return false;
    }

    /// <summary>The address itself for an IP literal, else the first address the DNS gives; null when there is none or the lookup fails.</summary>
    public static async Task<IPAddress?> GetIpAddress(string server)
    {
        if (IPAddress.TryParse(server, out var literal)) return literal;
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(server);
            return addresses.Length > 0 ? addresses[0] : null;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            return null;
        }
    }
}
