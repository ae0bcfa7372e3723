namespace LunchLine.Platform.Services;

/// <summary>
/// The device's store of small named values. A key holds either an integer or a string; setting one kind
/// replaces the other. Reading a key of the other kind gives the default.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The int stored under the key, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an int under the key (replacing a string stored there).</summary>
    void SetInt(string key, int value);

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under the key (replacing an int stored there).</summary>
    void SetString(string key, string value);

    /// <summary>Whether anything is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>Removes whatever is stored under the key.</summary>
    void DeleteKey(string key);

    /// <summary>Writes pending changes. The engine calls it at the end of every frame; it does nothing when nothing changed.</summary>
    void Save();
}
