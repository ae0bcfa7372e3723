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

    public T Run<T>(Func<IStoreSession, T> work, bool readOnly = false)
    {
        var result = Inner.Run(work, readOnly);
        if (readOnly && Interlocked.Exchange(ref _afterNextRead, null) is { } hook)
            hook();
        return result;
    }

    private Action? _afterNextRead;

    public bool IsUniqueViolation(Exception error) => Inner.IsUniqueViolation(error);

    public void Dispose() => Inner.Dispose();
}
