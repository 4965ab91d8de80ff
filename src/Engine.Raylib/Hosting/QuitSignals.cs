using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into a request to end the run, so the frame loop stops at the end
/// of its frame and the usual shutdown runs (preferences flushed, embedded servers stopped) instead of
/// the process dying where it stands. The signal arrives on another thread; the loop only reads a flag.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals()
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
    }

    /// <summary>The signal that asked to quit ("SIGINT" or "SIGTERM"), or null while none has.</summary>
    public string? Received => _received;

    private void Handle(PosixSignalContext context)
    {
        // The process is not torn down by the runtime: the frame loop ends the run itself.
        context.Cancel = true;
        _received ??= context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
