using System.Runtime.InteropServices;

namespace Engine.App;

using Engine.Runtime;

/// <summary>
/// Ends the game as closing its window does when the system asks it to stop (SIGTERM at logout or shutdown,
/// SIGINT from Ctrl+C, SIGHUP when its terminal goes): the quit hooks save, the store is flushed, the program
/// returns. A second signal while the first is still being served ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };

    private readonly Runtime _runtime;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals(Runtime runtime) => _runtime = runtime;

    /// <summary>Starts listening for the stop signals on behalf of the runtime until disposed.</summary>
    public static QuitSignals Listen(Runtime runtime)
    {
        var signals = new QuitSignals(runtime);
        foreach (var signal in Handled)
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    // Runs on a thread of its own: it only asks; the frame loop quits on the main thread.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0) return;
        context.Cancel = true;
        _runtime.RequestQuit(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
