using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Services;

/// <summary>
/// A store kept in one JSON file: <c>{"ints": {...}, "strings": {...}}</c>. Saving writes a temporary file beside
/// it, flushes it to the disk and renames it over the old one, so a crash at any moment leaves either the old
/// or the new file whole. A file that cannot be read or parsed gives an empty store and one log line (the bad
/// file is kept beside it as <c>.corrupt</c> for a look later); it never stops the app. A failed save keeps
/// the changes in memory and is retried, at most every <see cref="RetryInterval"/> (the engine saves every
/// frame); only the first failure of a run of failures is logged.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private readonly ILogger _log;
    private long _retryAfter;
    private bool _failing;

    /// <summary>Opens the store file at <paramref name="path"/> (or starts empty when it is missing or unreadable, which is logged).</summary>
    public FileKeyValueStore(string path, ILogger logger)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = logger ?? throw new ArgumentNullException(nameof(logger));
        Read();
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>How long a failed save waits before the next attempt.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    /// <summary>Runs between writing the temporary file and renaming it; lets tests stop a save at its worst moment.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Writes the values to the file atomically (a temporary file renamed over it).</summary>
    public override void Save()
    {
        if (!IsDirty || (_failing && Environment.TickCount64 < _retryAfter))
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
            if (_failing)
                _log.LogInformation("The key/value store {Path} is saved again", Path);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (!_failing)
                _log.LogError(e, "Could not save the key/value store to {Path}; the changes are kept in memory and saving is retried", Path);
            _failing = true;
            _retryAfter = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        }
    }

    /// <summary>Forgets the wait after a failed save, so the next save tries at once.</summary>
    internal void RetryNow() => _retryAfter = 0;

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
        // A key written twice surfaces as an ArgumentException only when the object is first walked.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or DecoderFallbackException or ArgumentException)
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
