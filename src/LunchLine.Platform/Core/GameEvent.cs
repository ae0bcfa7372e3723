namespace LunchLine.Platform.Core;

/// <summary>
/// A named event that scene wiring connects to listeners and game code raises. Raising calls the listeners
/// present when the raise began, in the order they were added; a listener may add or remove listeners
/// (itself included) during the raise without disturbing it.
/// </summary>
public sealed class GameEvent
{
    private Action[] _listeners = [];

    /// <summary>An event asset named <paramref name="name"/>.</summary>
    public GameEvent(string name) => Name = name ?? string.Empty;

    /// <summary>The name, for wiring and logs.</summary>
    public string Name { get; }

    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener; the same one added twice is called twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last-added occurrence of the listener, if present.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
            return;
        var copy = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, copy, 0, i);
        Array.Copy(_listeners, i + 1, copy, i, copy.Length - i);
        _listeners = copy;
    }

    /// <summary>Forgets every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls the listeners registered when the raise began, in the order added (one removed meanwhile is still called).</summary>
    public void Raise()
    {
        var snapshot = _listeners;
        foreach (var listener in snapshot)
            listener();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>A named event with one argument; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private Action<T>[] _listeners = [];

    /// <summary>An event asset named <paramref name="name"/>.</summary>
    public GameEvent(string name) => Name = name ?? string.Empty;

    /// <summary>The name, for wiring and logs.</summary>
    public string Name { get; }

    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener; the same one added twice is called twice.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last-added occurrence of the listener, if present.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
            return;
        var copy = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, copy, 0, i);
        Array.Copy(_listeners, i + 1, copy, i, copy.Length - i);
        _listeners = copy;
    }

    /// <summary>Forgets every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls the listeners registered when the raise began with <paramref name="value"/>, in the order added.</summary>
    public void Raise(T value)
    {
        var snapshot = _listeners;
        foreach (var listener in snapshot)
            listener(value);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
