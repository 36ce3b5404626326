using System.Diagnostics;
using Gantry.Engine.App;
using Gantry.Engine.Core;

namespace Gantry.Desktop;

/// <summary>
/// Opens web addresses with the desktop's registered handler. The address is one argument of the
/// opener program, never part of a shell command line.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url.AbsoluteUri }, UseShellExecute = false };
        try
        {
            using var opener = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Error($"Opening {url.AbsoluteUri} failed: {e.Message}");
        }
    }
}
