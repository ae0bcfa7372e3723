using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace LunchLine.Backend;

/// <summary>One part the service depends on, as a readiness check found it.</summary>
/// <param name="Part">"database" or "ranks".</param>
/// <param name="Kind">The part's kind as the settings name it ("sqlite", "postgres", "memory", "redis").</param>
/// <param name="Ready">True when the part answered.</param>
/// <param name="Milliseconds">How long the part took to answer (or to fail).</param>
/// <param name="Error">Why it did not answer: the kind of failure only, as the check is open to anyone who can reach the server.</param>
public sealed record PartReadiness(string Part, string Kind, bool Ready, double Milliseconds, string? Error);

public sealed partial class BackendCore
{
    /// <summary>Asks the database and the rank store for an answer now, so a load balancer sends players only to a server whose parts work.</summary>
    public async Task<IReadOnlyList<PartReadiness>> ReadinessAsync(CancellationToken cancellation = default) =>
    [
        // A primary-key read that finds nothing: a real round trip that touches no player's data.
        await CheckPart("database", _store.Kind, async () => await _store.RunAsync(s => s.FindAccount(0), readOnly: true, cancellation: cancellation).ConfigureAwait(false)).ConfigureAwait(false),
        await CheckPart("ranks", _ranks.Store.Kind, _ranks.Store.ProbeAsync).ConfigureAwait(false),
    ];

    private async ValueTask<PartReadiness> CheckPart(string part, string kind, Func<ValueTask> probe)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await probe().ConfigureAwait(false);
            return new PartReadiness(part, kind, true, Stopwatch.GetElapsedTime(started).TotalMilliseconds, null);
        }
        catch (Exception e)
        {
            // The full message stays in the server's log; the answer names only the kind of failure.
            _log.LogWarning("Readiness: the {Part} ({Kind}) did not answer: {Error}", part, kind, e.GetType().Name + ": " + e.Message);
            return new PartReadiness(part, kind, false, Stopwatch.GetElapsedTime(started).TotalMilliseconds, e.GetType().Name);
        }
    }
}
