using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// Runs the built desktop executable and collects its exit code and output. A run with a window
/// gets an X server of its own (unless the test sets DISPLAY itself), so runs of parallel tests
/// never draw over, grab or click into each other's window.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    // A guard against a hung run, not a speed check: on a loaded machine a run of 1800 frames may take minutes.
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    private readonly VirtualDisplay? display;
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;
    private readonly string commandLine;

    private DesktopProcess(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        environment ??= new Dictionary<string, string>();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gantry.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (!args.Contains("--headless") && !environment.ContainsKey("DISPLAY"))
        {
            display = VirtualDisplay.Start();
            start.Environment["DISPLAY"] = display.Name;
        }
        foreach (var (name, value) in environment) start.Environment[name] = value;
        commandLine = string.Join(' ', args);
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        }
        catch
        {
            display?.Dispose();
            throw;
        }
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

    /// <summary>The X display the program's window is on, for tools that drive or grab it.</summary>
    public string Display => display?.Name ?? throw new InvalidOperationException("This run has no X server of its own.");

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
        process.WaitForExit();
        process.Dispose();
        display?.Dispose();
    }
}
