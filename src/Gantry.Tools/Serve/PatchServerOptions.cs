namespace Gantry.Tools.Serve;

/// <summary>What a patch server serves and where it listens.</summary>
public sealed record PatchServerOptions(string Folder)
{
    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>A file that gets one line per request, or null for none.</summary>
    public string? AccessLogFile { get; init; }

    /// <summary>Faults injected into answers; only tests switch them on.</summary>
    public FaultLayer? Faults { get; init; }
}
