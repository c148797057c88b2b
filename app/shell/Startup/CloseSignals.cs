using System.Runtime.InteropServices;
using Engine.Frame;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// Turns the signals that end a desktop session (SIGTERM at a logout or a service stop, SIGHUP when the
/// terminal goes) into a close request, so the running game and the records are saved as on a window close
/// instead of the process ending at once. Disposing it gives the signals back to their default.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];

    /// <summary>Asks <paramref name="loop"/> to quit, on its own thread, when a session-ending signal arrives.</summary>
    public CloseSignals(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        void OnSignal(PosixSignalContext context)
        {
            // The default would end the process now; quitting runs the saves and then ends the loop.
            context.Cancel = true;
            loop.MainThread.Post(_ => loop.Application.Quit(), null);
        }

        _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
        _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal));
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }
}
