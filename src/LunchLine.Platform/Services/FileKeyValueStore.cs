using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Services;

/// <summary>
/// A store kept in one JSON file: <c>{"ints": {...}, "strings": {...}}</c>. Saving writes a temporary file beside
/// it, flushes it to the disk and renames it over the old one, so a crash at any moment leaves either the old
/// or the new file whole. A file that cannot be read or parsed gives an empty store and one log line (the bad
/// file is kept beside it as <c>.corrupt</c> for a look later); it never stops the app. A failed save is
/// logged and retried at the next save.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private readonly ILogger _log;

    public FileKeyValueStore(string path, ILogger logger)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = logger ?? throw new ArgumentNullException(nameof(logger));
        Read();
    }

    public string Path { get; }

    /// <summary>Runs between writing the temporary file and renaming it; lets tests stop a save at its worst moment.</summary>
    internal Action? BeforeRename { get; set; }

    public override void Save()
    {
        if (!IsDirty)
            return;
        var temp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, Path, overwrite: true);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.LogError(e, "Could not save the key/value store to {Path}; the changes are kept in memory", Path);
        }
    }

    private byte[] Serialize()
    {
        var ints = new JsonObject();
        foreach (var (k, v) in Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            ints[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in Strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            strings[k] = v;
        var root = new JsonObject { ["ints"] = ints, ["strings"] = strings };
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private void Read()
    {
        if (Directory.Exists(Path))
        {
            _log.LogWarning("The key/value store {Path} is a folder, not a file; starting with an empty store", Path);
            return;
        }
        if (!File.Exists(Path))
            return;
        try
        {
            var text = File.ReadAllText(Path, Encoding.UTF8);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file does not hold a JSON object");
            var ints = new List<KeyValuePair<string, int>>();
            var strings = new List<KeyValuePair<string, string>>();
            if (root["ints"] is JsonObject intNode)
            {
                foreach (var (k, v) in intNode)
                    ints.Add(new(k, v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : throw new FormatException($"'{k}' is not an integer")));
            }
            if (root["strings"] is JsonObject stringNode)
            {
                foreach (var (k, v) in stringNode)
                    strings.Add(new(k, v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : throw new FormatException($"'{k}' is not a string")));
            }
            Load(ints, strings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            _log.LogWarning("The key/value store {Path} could not be read ({Reason}); starting with an empty store", Path, e.Message);
            Load([], []);
            TryKeepCorruptCopy();
        }
    }

    private void TryKeepCorruptCopy()
    {
        try { File.Copy(Path, Path + ".corrupt", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
