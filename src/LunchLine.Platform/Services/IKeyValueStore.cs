namespace LunchLine.Platform.Services;

/// <summary>
/// The device's store of small named values. A key holds either an integer or a string; setting one kind
/// replaces the other. Reading a key of the other kind gives the default.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Writes pending changes. The engine calls it at the end of every frame; it does nothing when nothing changed.</summary>
    void Save();
}
