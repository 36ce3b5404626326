using System.Diagnostics;
using System.Text;

namespace Gantry.Engine.Video;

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
