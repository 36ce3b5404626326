using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built desktop executable and collects its exit code and output.</summary>
internal sealed class DesktopProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;
    private readonly string commandLine;

    private DesktopProcess(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gantry.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        commandLine = string.Join(' ', args);
        process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        output = process.StandardOutput.ReadToEndAsync();
        errors = process.StandardError.ReadToEndAsync();
    }

    public static (int ExitCode, string Output) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>Runs the program with these environment variables added to the test's own.</summary>
    public static (int ExitCode, string Output) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var desktop = new DesktopProcess(args, environment);
        return desktop.WaitForExit();
    }

    /// <summary>Starts the program and returns at once, for tests that act on it while it runs.</summary>
    public static DesktopProcess Start(params string[] args) => new(args);

    public bool HasExited => process.HasExited;

    public (int ExitCode, string Output) WaitForExit()
    {
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Gantry.Desktop {commandLine} did not finish within {Timeout}.");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
