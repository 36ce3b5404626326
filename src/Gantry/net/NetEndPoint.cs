using System.Net;
using Gantry.Download;
using Gantry.Engine.Core;

namespace Gantry.Net;

/// <summary>Turns a transport's "scheme://host:port" into the endpoint to talk to.</summary>
internal static class NetEndPoint
{
    /// <summary>The endpoint, or null (with an error line naming the transport) for a URL without host and port or a host with no address.</summary>
    public static async Task<IPEndPoint?> ResolveAsync(string url, string transport)
    {
        // "host:port" parses as a URL whose scheme is the host; it has no host of its own.
        if (!UrlUtils.ParseURL(url, out var host, out var port) || string.IsNullOrEmpty(host) || port is <= 0 or > IPEndPoint.MaxPort)
        {
            EngineLog.Error($"{transport} connect: \"{url}\" is not an absolute URL with a host and a port");
            return null;
        }
        var address = await UrlUtils.GetIpAddress(host!);
        if (address is null)
        {
            EngineLog.Error($"{transport} connect: no address found for host \"{host}\"");
            return null;
        }
        return new IPEndPoint(address, port);
    }
}
