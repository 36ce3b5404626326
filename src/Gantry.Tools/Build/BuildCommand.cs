/*
 * Defines the command line for a build and hands the work to ContentBuilder. Create declares the
 * arguments and options, and its action passes the parsed values to Run. Run prints the report and
 * turns the outcome into an exit code: 0 on success, 1 for the failures it catches.
 */
using System.CommandLine;

namespace Gantry.Tools.Build;

/// <summary>"build SOURCE OUT [--patch DIR] [--server URL]": a source folder into a package folder and, optionally, a patch server's folder.</summary>
internal static class BuildCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("SOURCE") { Description = "the game's source folder (build.json, lua/, assets/, raw/)" };
        var output = new Argument<string>("OUT") { Description = "the package folder to write" };
        var patch = new Option<string>("--patch") { HelpName = "DIR", Description = "also write a patch server's folder to DIR" };
        var server = new Option<string>("--server")
        {
            HelpName = "URL",
            Description = "the patch server's URL (http or https): the package asks it for updates (patching on, the whole patch before the game)",
        };
        server.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && BuildSettings.ServerUrlProblem(result.Tokens[0].Value) is { } problem) result.AddError(problem);
        });
        var command = new Command("build", "Builds SOURCE into the package folder OUT.") { source, output, patch, server };
        // SOURCE and OUT are required, hence the "!"; an omitted option arrives as null, which
        // skips that part of the build.
        command.SetAction(result => Run(result.GetValue(source)!, result.GetValue(output)!, result.GetValue(patch), result.GetValue(server)));
        return command;
    }

    private static int Run(string source, string output, string? patch, string? server)
    {
        using var progress = BuildProgress.ForTerminal();
        try
        {
            var report = ContentBuilder.Build(source, output, patch, progress.Show, server);
            // Ends the progress line before the report prints; the later dispose by "using" then
            // does nothing, because the first cleared its flag.
            progress.Dispose();
            foreach (var line in report.Lines()) Console.WriteLine(line);
            // Warnings go to standard error, keeping standard output to the report, and leave the
            // exit code 0.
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
