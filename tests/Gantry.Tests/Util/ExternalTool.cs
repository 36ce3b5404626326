using System.Diagnostics;

namespace Gantry.Tests.Util;

/// <summary>Runs an outside program for interoperability checks.</summary>
public static class ExternalTool
{
    public static bool IsInstalled(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));

    /// <summary>Runs the tool and returns its standard output; a non-zero exit fails the test with its error output.</summary>
    public static byte[] Run(string tool, IEnumerable<string> arguments, byte[]? input = null, string? workingDirectory = null) =>
        RunCapturing(tool, arguments, input, workingDirectory).Output;

    /// <summary>Runs the tool and returns its standard and error output; a non-zero exit fails the test with its error output.</summary>
    public static (byte[] Output, string Error) RunCapturing(string tool, IEnumerable<string> arguments, byte[]? input = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(tool)
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var errorText = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        var outputCopy = process.StandardOutput.BaseStream.CopyToAsync(output);
        using (var stdin = process.StandardInput.BaseStream)
        {
            stdin.Write(input ?? []);
        }

        outputCopy.Wait();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} exited with {process.ExitCode}: {errorText.Result}");
        return (output.ToArray(), errorText.Result);
    }

    public static string RunText(string tool, IEnumerable<string> arguments, byte[]? input = null) =>
        System.Text.Encoding.UTF8.GetString(Run(tool, arguments, input));

    /// <summary>Runs a Python program with the given arguments (available to it as sys.argv[1:]).</summary>
    public static string Python(string program, params string[] arguments) =>
        RunText("python3", ["-c", program, .. arguments]);
}

/// <summary>A fact that is skipped, with the reason, when one of the tools is not on the PATH.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] tools) => Skip = ToolSkip.Reason(tools);
}

/// <summary>A theory that is skipped, with the reason, when one of the tools is not on the PATH.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] tools) => Skip = ToolSkip.Reason(tools);
}

internal static class ToolSkip
{
    public static string? Reason(string[] tools)
    {
        var missing = tools.Where(tool => !ExternalTool.IsInstalled(tool)).ToArray();
        return missing.Length == 0 ? null : $"Not installed: {string.Join(", ", missing)}";
    }
}
