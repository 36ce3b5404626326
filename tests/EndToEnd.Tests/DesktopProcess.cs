using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Runs the built desktop executable and collects its exit code and output. A run with a window
/// gets an X server of its own (unless the test sets DISPLAY itself), so runs of parallel tests
/// never draw over, grab or click into each other's window.
/// </summary>
/// <remarks>
/// Two ways to run, so that no test depends on how fast the machine draws:
/// <list type="bullet">
/// <item>A run shot after N frames (<see cref="Screenshots.Take"/>) steps the game's clocks by a fixed
/// step per frame, so what it shows at frame N is the same however slowly the frames come.</item>
/// <item>A run the test acts on while it goes (<see cref="StartDriven"/>) has no frame budget: the test
/// waits on its log (<see cref="RunLog"/>) and its screen (<see cref="Screenshots.GrabWhen"/>),
/// drives it with <see cref="RealInput"/>, which waits for the program to log each press, move and
/// release it read, and ends it with <see cref="Stop"/>.</item>
/// </list>
/// </remarks>
internal sealed partial class DesktopProcess : IDisposable
{
    // A guard against a hung run, not a speed check: on a loaded machine a run of 1800 frames may take minutes.
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    private const int SigTerm = 15;

    private readonly VirtualDisplay? display;
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> errors;
    private readonly string commandLine;
    private readonly string[] arguments;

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
        arguments = args;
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

    /// <summary>
    /// Starts the program with no frame budget, writing its log to <paramref name="log"/> with each
    /// input it reads, for tests that drive it with <see cref="RealInput"/> and end it with <see cref="Stop"/>.
    /// </summary>
    public static DesktopProcess StartDriven(string log, params string[] args) => new([.. args, "--log", log, "--log-input"]);

    public bool HasExited => process.HasExited;

    public IReadOnlyList<string> Arguments => arguments;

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

    /// <summary>Asks the program to end as closing its window does (SIGTERM) and waits for it to finish.</summary>
    public (int ExitCode, string Output) Stop()
    {
        if (!process.HasExited && kill(process.Id, SigTerm) != 0 && !process.HasExited)
            throw new InvalidOperationException($"SIGTERM could not be sent to Gantry.Desktop (errno {Marshal.GetLastPInvokeError()}).");
        return WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        display?.Dispose();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
