using Gantry.Core;
using Gantry.Engine.Core;
using Gantry.Tools.Build;
using Gantry.Tools.Serve;

namespace Gantry.Tools;

/// <summary>
/// gantry-tools build SOURCE OUT [--patch DIR]: builds a source folder into the package folder OUT
/// (and a patch server's folder DIR).
/// gantry-tools serve DIR [--port N] [--access-log FILE]: serves a patch folder on 127.0.0.1.
/// </summary>
public static class Program
{
    private const string Usage = "usage: gantry-tools build SOURCE OUT [--patch DIR]\n       gantry-tools serve DIR [--port N] [--access-log FILE]";

    public static int Main(string[] args)
    {
        EngineLog.Logged += entry =>
        {
            if (entry.Level != LogLevel.Info) Console.Error.WriteLine($"{entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        };
        FrameworkTypes.Register();
        return args switch
        {
            ["build", var source, var output] => Build(source, output, null),
            ["build", var source, var output, "--patch", var patch] => Build(source, output, patch),
            ["serve", .. var rest] => Serve(rest),
            _ => Fail(Usage),
        };
    }

    private static int Build(string source, string output, string? patch)
    {
        try
        {
            foreach (var line in ContentBuilder.Build(source, output, patch).Lines()) Console.WriteLine(line);
            return 0;
        }
        catch (BuildFailedException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"The build could not write its output: {e.Message}");
        }
    }

    private static int Serve(string[] args) =>
        ServeCommand.Parse(args) is { } options ? ServeCommand.RunAsync(options).GetAwaiter().GetResult() : Fail(ServeCommand.Usage);

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
