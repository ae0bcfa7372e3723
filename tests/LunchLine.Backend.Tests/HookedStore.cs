using System.Reflection;
using System.Runtime.ExceptionServices;
using LunchLine.Backend.Storage;

namespace LunchLine.Backend.Tests;

/// <summary>
/// The real store with one hook: the next read-only transaction runs <see cref="AfterNextRead"/> once it has
/// committed and before its answer reaches the core, which is where a call that read a session can be overtaken.
/// </summary>
public sealed class HookedStore(IBackendStore inner) : IBackendStore
{
    public IBackendStore Inner { get; } = inner;

    /// <summary>Runs once, after the next read, on the reading thread.</summary>
    public Action? AfterNextRead
    {
        get => Volatile.Read(ref _afterNextRead);
        set => Volatile.Write(ref _afterNextRead, value);
    }

    public string Kind => Inner.Kind;

    public void EnsureSchema() => Inner.EnsureSchema();

    private long _rowsRead;

    /// <summary>Player rows the store has handed out since the last <see cref="TakeRowsRead"/>.</summary>
    public long TakeRowsRead() => Interlocked.Exchange(ref _rowsRead, 0);

    private long _reads;

    /// <summary>Read-only transactions run since the last <see cref="TakeReads"/>.</summary>
    public long TakeReads() => Interlocked.Exchange(ref _reads, 0);

    private long _writes;

    /// <summary>Write transactions run since the last <see cref="TakeWrites"/>.</summary>
    public long TakeWrites() => Interlocked.Exchange(ref _writes, 0);

    public T Run<T>(Func<IStoreSession, T> work, bool readOnly = false)
    {
        Interlocked.Increment(ref readOnly ? ref _reads : ref _writes);
        var result = Inner.Run(s => work(CountingSession.Around(s, this)), readOnly);
        if (readOnly && Interlocked.Exchange(ref _afterNextRead, null) is { } hook)
            hook();
        return result;
    }

    public async ValueTask<T> RunAsync<T>(Func<IStoreSession, T> work, bool readOnly = false, long lockAccountId = 0, CancellationToken cancellation = default)
    {
        var result = await Inner.RunAsync(s => work(CountingSession.Around(s, this)), readOnly, lockAccountId, cancellation);
        if (readOnly && Interlocked.Exchange(ref _afterNextRead, null) is { } hook)
            hook();
        return result;
    }

    private Action? _afterNextRead;

    public bool IsUniqueViolation(Exception error) => Inner.IsUniqueViolation(error);

    public void Dispose() => Inner.Dispose();

    /// <summary>The store's own session, counting the player rows each statement returns.</summary>
    public class CountingSession : DispatchProxy
    {
        private IStoreSession _inner = null!;
        private HookedStore _owner = null!;

        internal static IStoreSession Around(IStoreSession inner, HookedStore owner)
        {
            var proxy = Create<IStoreSession, CountingSession>();
            var counting = (CountingSession)(object)proxy;
            counting._inner = inner;
            counting._owner = owner;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            try
            {
                var result = targetMethod!.Invoke(_inner, args);
                if (result is List<RowRecord> rows)
                    Interlocked.Add(ref _owner._rowsRead, rows.Count);
                return result;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
    }
}
