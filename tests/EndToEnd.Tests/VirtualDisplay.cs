using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// An X server of its own (Xvfb, 1280x720) for one desktop program, so that programs of parallel
/// tests never see each other's windows, pointer or keyboard. The server picks a free display
/// number itself and reports it once it accepts connections.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for clients of this server, such as ":7".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb): " + e.Message, e);
        }
        var errors = server.StandardError.ReadToEndAsync();
        // With -displayfd the server writes its display number once it is ready for clients.
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartPatience) || string.IsNullOrWhiteSpace(number.Result))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            var reason = errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "";
            server.Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number within {StartPatience}: {reason}");
        }
        return new VirtualDisplay(server, ":" + number.Result.Trim());
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
