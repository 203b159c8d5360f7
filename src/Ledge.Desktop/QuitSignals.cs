using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Ledge.Desktop;

/// <summary>
/// A terminate, hang-up or interrupt from the system (a logout, a shutdown, Ctrl+C in the terminal) asks the window
/// loop to end as the close button does, so the run's timer is reset, the window's place kept and the devices let go.
/// A second one while that goes on ends the process at once, as it would have.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ILogger _log;
    private volatile bool _requested;

    public QuitSignals(ILogger log)
    {
        _log = log;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Without it the signal ends the game as before; the save is still flushed on the way out.
                log.LogDebug("Cannot listen for {Signal}: {Message}", signal, e.Message);
            }
        }
    }

    /// <summary>Whether the system has asked the game to quit.</summary>
    public bool Requested => _requested;

    private void Handle(PosixSignalContext context)
    {
        if (_requested) return; // the second one is not cancelled: the process ends now
        _requested = true;
        context.Cancel = true;
        _log.LogInformation("Asked to quit by {Signal}; closing.", context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
