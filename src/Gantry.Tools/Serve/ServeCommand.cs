/*
 * Defines the serve subcommand and runs it. The static argument and option objects describe the
 * command line and are also the keys by which Options reads the parsed values, so the command and
 * the lookup must share the same instances. A parsed line becomes a PatchServerOptions, with which
 * RunAsync starts the server, waits for cancellation and disposes it.
 */
using System.CommandLine;
using System.Globalization;

namespace Gantry.Tools.Serve;

/// <summary>"serve DIR [--port N] [--access-log FILE]": serves a patch folder on 127.0.0.1 until stopped.</summary>
public static class ServeCommand
{
    public const int DefaultPort = 8080;

    private static readonly Argument<string> Folder = new("DIR") { Description = "the patch folder to serve (the build's --patch output)" };

    private static readonly Option<int> Port = new("--port")
    {
        HelpName = "N",
        Description = $"the port on 127.0.0.1 (default {DefaultPort}; 0 picks a free one)",
        DefaultValueFactory = _ => DefaultPort,
        Validators =
        {
            result =>
            {
                // Checks the range only when one whole number was given: 65536 and -1 are refused
                // here, 0 and 65535 pass. Text that is no int is left to the parser's own
                // conversion error.
                if (result.Tokens is [{ Value: var text }] && int.TryParse(text, CultureInfo.InvariantCulture, out var port) && port is < 0 or > 65535)
                    result.AddError("--port must be 0 to 65535");
            },
        },
    };

    private static readonly Option<string> AccessLog = new("--access-log") { HelpName = "FILE", Description = "append one line per request to FILE" };

    public static Command Create()
    {
        var command = new Command("serve", "Serves the patch folder DIR over HTTP on 127.0.0.1.") { Folder, Port, AccessLog };
        command.SetAction((result, cancel) => RunAsync(Options(result), cancel));
        return command;
    }

    /// <summary>The options of a "serve" command line, or null when it does not fit the usage.</summary>
    public static PatchServerOptions? Parse(string[] args)
    {
        // The subcommand name is put in front, so the caller passes only what follows "serve".
        var result = new RootCommand { Create() }.Parse(["serve", .. args]);
        return result.Errors.Count == 0 ? Options(result) : null;
    }

    public static async Task<int> RunAsync(PatchServerOptions options, CancellationToken stop)
    {
        PatchServer server;
        try
        {
            // Only the start is inside this try, so an error while serving is not reported as a
            // failed start. A missing folder lands in the catch too, as DirectoryNotFoundException
            // is an IOException.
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
            try
            {
                // This delay can end only by cancellation, which throws; catching that lets the
                // server be disposed and the exit code be 0.
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or a termination signal: stop serving.
            }
        }
        return 0;
    }

    private static PatchServerOptions Options(ParseResult result) =>
        new(result.GetValue(Folder)!) { Port = result.GetValue(Port), AccessLogFile = result.GetValue(AccessLog) };
}
