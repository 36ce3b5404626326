using System.CommandLine;

namespace Gantry.Tools.Build;

/// <summary>"build SOURCE OUT [--patch DIR]": a source folder into a package folder and, optionally, a patch server's folder.</summary>
internal static class BuildCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("SOURCE") { Description = "the game's source folder (build.json, lua/, assets/, raw/)" };
        var output = new Argument<string>("OUT") { Description = "the package folder to write" };
        var patch = new Option<string>("--patch") { HelpName = "DIR", Description = "also write a patch server's folder to DIR" };
        var command = new Command("build", "Builds SOURCE into the package folder OUT.") { source, output, patch };
        command.SetAction(result => Run(result.GetValue(source)!, result.GetValue(output)!, result.GetValue(patch)));
        return command;
    }

    private static int Run(string source, string output, string? patch)
    {
        using var progress = BuildProgress.ForTerminal();
        try
        {
            var report = ContentBuilder.Build(source, output, patch, progress.Show);
            progress.Dispose();
            foreach (var line in report.Lines()) Console.WriteLine(line);
            foreach (var warning in report.Warnings) Console.Error.WriteLine("warning: " + warning);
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

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
