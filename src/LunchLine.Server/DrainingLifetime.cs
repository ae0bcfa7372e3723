using System.Runtime.InteropServices;

namespace LunchLine.Server;

/// <summary>
/// Stops the server on the process's signals. SIGTERM (what a supervisor sends to take a server out) drains first:
/// /ready answers 503 at once, calls are served for the drain delay while the balancer's checks take the server out
/// of its pool, and only then does the server stop taking connections and finish those in flight (up to the host's
/// shutdown timeout). A second SIGTERM, or SIGINT / SIGQUIT (Ctrl-C at a terminal), stops without the delay.
/// </summary>
internal sealed class DrainingLifetime(IHostApplicationLifetime application, ServerDrain drain, ILogger<DrainingLifetime> log) : IHostLifetime, IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = [];

    public Task WaitForStartAsync(CancellationToken cancellationToken)
    {
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Terminate));
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, StopNow));
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGQUIT, StopNow));
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private void Terminate(PosixSignalContext context)
    {
        // The host stops the process itself, once the calls in flight are answered.
        context.Cancel = true;
        if (drain.Delay <= TimeSpan.Zero || !drain.Begin())
        {
            StopNow(context);
            return;
        }
        log.LogInformation("SIGTERM: draining; /ready answers 503, calls are served for {Seconds} s more, then the calls in flight are finished",
            drain.Delay.TotalSeconds);
        _ = Task.Run(async () =>
        {
            await Task.Delay(drain.Delay).ConfigureAwait(false);
            log.LogInformation("Drain over: taking no new connections, finishing the calls in flight");
            application.StopApplication();
        });
    }

    private void StopNow(PosixSignalContext context)
    {
        context.Cancel = true;
        log.LogInformation("{Signal}: stopping; finishing the calls in flight", context.Signal);
        application.StopApplication();
    }

    public void Dispose()
    {
        foreach (var signal in _signals)
            signal.Dispose();
    }
}
