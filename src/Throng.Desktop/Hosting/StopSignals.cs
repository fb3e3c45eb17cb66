using System.Runtime.InteropServices;

namespace Throng.Desktop.Hosting;

/// <summary>
/// Ends a game run on Ctrl+C (SIGINT), a closed terminal (SIGHUP) or a stop from outside (SIGTERM)
/// the same way whenever it comes: after the current frame, with the save and the log written out.
/// A signal that comes while the game is still being set up is kept, and the run then ends before
/// its first frame. The one-shot commands (the content check, the schema) keep each signal's usual
/// action, so a stop ends them at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly object _gate = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private GameHost? _host;
    private bool _toolRun;

    private StopSignals() { }

    /// <summary>Takes the three signals; call it first thing, since until then each one ends the process outright.</summary>
    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Receive)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>True once a signal asked the run to end.</summary>
    public bool Requested { get; private set; }

    /// <summary>The game of this run exists: a signal from now on stops it, and one that came before stops it at once.</summary>
    public void Attach(GameHost host)
    {
        lock (_gate)
        {
            _host = host;
            if (Requested) host.RequestStop();
        }
    }

    /// <summary>This run is a one-shot command, not a game: signals end it the usual way.</summary>
    public void LeaveToCommand()
    {
        lock (_gate) _toolRun = true;
    }

    private void Receive(PosixSignalContext context)
    {
        lock (_gate)
        {
            if (_toolRun) return;
            context.Cancel = true;
            Requested = true;
            _host?.RequestStop();
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
