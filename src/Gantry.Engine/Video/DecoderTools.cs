using System.ComponentModel;
using System.Diagnostics;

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
