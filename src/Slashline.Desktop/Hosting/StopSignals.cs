using System.Runtime.InteropServices;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end a run as its stop condition would: after the frame in progress,
/// with the recording's end line written and every output closed whole. The exit code is then the
/// shell's 128 + the signal's number. A second signal is not held back: a run stuck in a frame can
/// still be stopped.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly GameSession session;
    private volatile int signalNumber;

    private StopSignals(GameSession session) => this.session = session;

    /// <summary>128 + the signal's number once one stopped the run, else null.</summary>
    public int? ExitCode => signalNumber == 0 ? null : 128 + signalNumber;

    public static StopSignals Listen(GameSession session)
    {
        var s = new StopSignals(session);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, c => s.Stop(c, 2, "SIGINT")));
            s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => s.Stop(c, 15, "SIGTERM")));
            s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => s.Stop(c, 1, "SIGHUP")));
        }
        return s;
    }

    private void Stop(PosixSignalContext context, int number, string name)
    {
        if (signalNumber != 0) return;
        context.Cancel = true;
        signalNumber = number;
        session.RequestStop(name);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
