/*
 * Builds a root command from the three subcommands, parses the arguments against it and either
 * runs the chosen command or reports the errors on standard error.
 */
using System.CommandLine;
using Gantry.Tools.Build;
using Gantry.Tools.HeadConfig;
using Gantry.Tools.Serve;

namespace Gantry.Tools;

/// <summary>The subcommands of gantry-tools, their arguments and help. A usage error exits 2, a failed build or server start 1.</summary>
public static class ToolsCommandLine
{
    public const string Usage = "Usage: gantry-tools build SOURCE OUT [--patch DIR] [--server URL] | serve DIR [--port N] [--access-log FILE] | headconfig IN OUT (--help for more)";

    public static int Invoke(string[] args)
    {
        var result = Create().Parse(args);
        // Errors are handled before Invoke, because the library would otherwise answer them with
        // its own output and exit code. Without errors, the exit code is the one the subcommand's
        // action returns.
        if (result.Errors.Count == 0) return result.Invoke();
        foreach (var message in result.Errors.Select(error => error.Message).Distinct()) Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static RootCommand Create() => new("gantry-tools: builds a game's asset sources and Lua scripts into the folders the framework reads, serves a patch folder and writes head configs.")
    {
        BuildCommand.Create(),
        ServeCommand.Create(),
        HeadConfigCommand.Create(),
    };
}
