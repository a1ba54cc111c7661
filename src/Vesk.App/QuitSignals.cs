using System.Runtime.InteropServices;
using Vesk.Platform;

namespace Vesk.App;

/// <summary>
/// Turns Ctrl+C, SIGTERM and a closed terminal into a request to quit: the frame loop sees
/// <see cref="Requested"/>, ends, and the game saves and stops the backend on its way out.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile string? received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>The signal that asked the game to quit, if one did.</summary>
    public string? Received => received;

    public bool Requested => received is not null;

    private void OnSignal(PosixSignalContext context)
    {
        // The process is not ended by the runtime: the frame loop ends it once it has saved.
        context.Cancel = true;
        received ??= context.Signal.ToString();
        Log.Info($"[App]: {context.Signal} received; quitting");
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }
}
