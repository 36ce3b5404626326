using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Gantry.Engine.Video;

/// <summary>
/// Starts the decoder programs (Debian's ffmpeg and ffprobe) as child processes with their standard
/// output piped; arguments go as a list, never through a shell. Error output is gathered for the
/// message of a failure.
/// </summary>
internal static class DecoderTools
{
    public const string Decoder = "ffmpeg";
    public const string Prober = "ffprobe";

    public static DecoderProcess Start(string tool, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            return new DecoderProcess(Process.Start(start)!);
        }
        catch (Win32Exception e)
        {
            throw new MediaDecodeException($"{tool} cannot be started ({e.Message}); install Debian's ffmpeg package");
        }
    }
}

/// <summary>A running decoder program: its output stream, its gathered error text, and a kill that ends it early.</summary>
internal sealed class DecoderProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder errors = new();

    public DecoderProcess(Process process)
    {
        this.process = process;
        process.StandardInput.Close();
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text) lock (errors) errors.AppendLine(text);
        };
        process.BeginErrorReadLine();
    }

    public Stream Output => process.StandardOutput.BaseStream;

    /// <summary>Waits for the end and gives the exit code and the error text.</summary>
    public (int ExitCode, string Errors) Finish()
    {
        process.WaitForExit();
        lock (errors) return (process.ExitCode, errors.ToString().Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        process.Dispose();
    }
}
