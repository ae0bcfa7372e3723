namespace LunchLine.Platform.Services;

/// <summary>A store that lives in memory only (tests, headless runs); also the value model of <see cref="FileKeyValueStore"/>.</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>True when values changed since the last <see cref="Save"/>.</summary>
    public bool IsDirty { get; protected set; }

    /// <summary>The ints stored, by key.</summary>
    public IReadOnlyDictionary<string, int> Ints => _ints;

    /// <summary>The strings stored, by key.</summary>
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
            return;
        _strings.Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        if (_strings.TryGetValue(key, out var old) && old == value)
            return;
        _ints.Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
            IsDirty = true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count == 0)
            return;
        _ints.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <inheritdoc/>
    public virtual void Save() => IsDirty = false;

    /// <summary>Replaces every value with the given ones, without marking the store changed.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings)
    {
        _ints.Clear();
        _strings.Clear();
        foreach (var (k, v) in ints)
            _ints[k] = v;
        foreach (var (k, v) in strings)
        {
            _ints.Remove(k);
            _strings[k] = v;
        }
        IsDirty = false;
    }
}
