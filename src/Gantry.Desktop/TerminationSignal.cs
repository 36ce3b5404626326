using System.Runtime.InteropServices;

namespace Gantry.Desktop;

/// <summary>
/// Turns SIGTERM (what `kill` and session managers send) into a request to end the run as closing
/// the window does, so the game stops and is torn down in order instead of the process dying mid-frame.
/// </summary>
internal sealed class TerminationSignal : IDisposable
{
    private readonly PosixSignalRegistration registration;
    private volatile bool received;

    public TerminationSignal() => registration = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
    {
        // Cancelled, the signal does not end the process; the frame loop ends at its next turn.
        context.Cancel = true;
        received = true;
    });

    public bool Received => received;

    public void Dispose() => registration.Dispose();
}
