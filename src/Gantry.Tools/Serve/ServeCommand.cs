using System.Globalization;

namespace Gantry.Tools.Serve;

/// <summary>gantry-tools serve DIR [--port N] [--access-log FILE]: serves a patch folder on 127.0.0.1 until stopped.</summary>
public static class ServeCommand
{
    public const string Usage = "usage: gantry-tools serve DIR [--port N] [--access-log FILE]";
    public const int DefaultPort = 8080;

    /// <summary>The options of the arguments after "serve", or null when they do not fit the usage.</summary>
    public static PatchServerOptions? Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) return null;
        var options = new PatchServerOptions(args[0]) { Port = DefaultPort };
        for (var i = 1; i < args.Count; i += 2)
        {
            if (i + 1 >= args.Count) return null;
            switch (args[i])
            {
                case "--port" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535:
                    options = options with { Port = port };
                    break;
                case "--access-log":
                    options = options with { AccessLogFile = args[i + 1] };
                    break;
                default:
                    return null;
            }
        }
        return options;
    }

    public static async Task<int> RunAsync(PatchServerOptions options)
    {
        PatchServer server;
        try
        {
            server = await PatchServer.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The patch server could not start: {e.Message}");
            return 1;
        }
        await using (server)
        {
            Console.WriteLine($"Serving {Path.GetFullPath(options.Folder)} at {server.BaseUrl} (Ctrl+C stops)");
            await server.WaitForShutdownAsync().ConfigureAwait(false);
        }
        return 0;
    }
}
