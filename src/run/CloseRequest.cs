using System.Runtime.InteropServices;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close the way the window's close button does:
/// the frame loop ends, the exit save runs, the process exits 0. A second signal while the
/// first is still being handled ends the process at once (a game stuck in a frame can still be stopped).
/// </summary>
public sealed class CloseRequest : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;

    public bool Requested => requested;

    /// <summary>The signal that asked, for the log.</summary>
    public PosixSignal? Signal { get; private set; }

    public CloseRequest()
    {
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        if (requested) return; // the second one: let the default action end the process
        Signal = context.Signal;
        requested = true;
        context.Cancel = true;
    }

    /// <summary>Asks for a close from inside the game (tests, a lost window).</summary>
    public void Request() => requested = true;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
