/*
 * Checks the key-value store that keeps preferences in one JSON file, above all that bad files and
 * failed writes lose as little as possible. A store reads its file when it is opened, holds
 * changes in memory and writes them on Save, through a ".tmp" file that is then renamed. The tests
 * therefore open a second store on the same path to see what really reached the disk. ListLogger
 * collects the warnings, so that a test can also check how often the store complains.
 */
using System.Text;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Tests;

/// <summary>Keeps log lines of warning level and up.</summary>
internal sealed class ListLogger : ILogger
{
    /// <summary>
    /// In order of arrival, each line starting with its level.
    /// </summary>
    public List<string> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Callers may log without asking IsEnabled first, so the level is checked again here.
        if (IsEnabled(logLevel))
            Lines.Add(logLevel + ": " + formatter(state, exception));
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so every case has its own folder and an empty
/// log.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lunchline-store-").FullName;
    private readonly ListLogger _log = new();

    private string StorePath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private FileKeyValueStore Open() => new(StorePath, _log);

    [Fact]
    public void Values_survive_a_save_and_a_new_start()
    {
        var store = Open();
        store.SetInt("EffectMuted", 1);
        store.SetString("ID", "guest-42 \"급식\"");
        store.SetInt("tutorial1", 1);
        store.DeleteKey("tutorial1");
        store.SetString("kind", "text");
        // A key has one kind at a time: the int replaces the text stored just above, so
        // GetString("kind") later falls back to its default.
        store.SetInt("kind", 7);
        store.Save();

        var again = Open();
        Assert.Equal(1, again.GetInt("EffectMuted"));
        Assert.Equal("guest-42 \"급식\"", again.GetString("ID"));
        Assert.False(again.HasKey("tutorial1"));
        Assert.Equal(7, again.GetInt("kind"));
        Assert.Equal("none", again.GetString("kind", "none"));
        Assert.Equal(-1, again.GetInt("absent", -1));
        Assert.Empty(_log.Lines);
        // The temporary file is gone once the rename has succeeded.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// Each row fails in its own way: not JSON, cut short, empty, or readable JSON of the wrong
    /// shape. 99999999999 is above the int limit of 2147483647, and the deeply nested row must be
    /// refused like the rest without exhausting the stack.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x42] },
        { "truncated", Encoding.UTF8.GetBytes("{\"ints\": {\"EffectMuted\": 1, \"BGM") },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "wrong kinds", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": \"x\"}, \"strings\": {}}") },
        { "a number too large", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 99999999999}}") },
        { "a key twice", Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1, \"a\": 2}}") },
        { "a null value", Encoding.UTF8.GetBytes("{\"strings\": {\"a\": null}}") },
        { "nested too deep", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_an_empty_store_and_one_log_line(string name, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        // The truncated row holds a complete EffectMuted entry before the cut, so this also shows
        // that no part of a bad file is used.
        Assert.False(store.HasKey("EffectMuted"), name);
        Assert.Single(_log.Lines);
        // The bad file is kept for a look later, and the next save writes a good one.
        Assert.Equal(content, File.ReadAllBytes(StorePath + ".corrupt"));
        store.SetInt("BGMMuted", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("BGMMuted"));
    }

    [Fact]
    public void An_unreadable_path_gives_an_empty_store()
    {
        // A folder in the file's place makes both the read and the later save fail.
        Directory.CreateDirectory(StorePath);
        var store = Open();
        Assert.False(store.HasKey("x"));
        Assert.Single(_log.Lines);

        store.SetInt("x", 1);
        store.Save();
        // A failed save makes later ones wait, and RetryNow ends the wait so that the next Save
        // really tries again.
        store.RetryNow();
        store.Save();
        // One line for the bad file, one for the first failed save; the retry fails quietly.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Equal(1, store.GetInt("x"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        store.Save();
        var oldBytes = File.ReadAllBytes(StorePath);

        store.SetInt("Coin", 20);
        // The hook runs after the temporary file is written and before it takes the real file's
        // place, so throwing here acts like a crash between the two.
        store.BeforeRename = () => throw new IOException("power cut");
        store.Save();

        Assert.Equal(oldBytes, File.ReadAllBytes(StorePath));
        Assert.True(File.Exists(StorePath + ".tmp"));
        var afterRestart = Open();
        // A leftover temporary file is not read at the start, so the last complete save counts.
        Assert.Equal(10, afterRestart.GetInt("Coin"));

        // The store kept the change and writes it at the next attempt.
        store.BeforeRename = null;
        store.Save();
        // Still 10, because this Save comes too soon after the failure and does not write; only
        // after RetryNow does 20 reach the disk.
        Assert.Equal(10, Open().GetInt("Coin"));
        store.RetryNow();
        store.Save();
        Assert.Equal(20, Open().GetInt("Coin"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void The_engine_saves_the_store_in_the_frame_it_changed()
    {
        var store = Open();
        var host = new Headless.HeadlessHost(new Core.EngineOptions { Store = store });
        store.SetInt("tutorial1", 1);
        // Setting a value writes nothing by itself. The step below saves it without an explicit
        // call to Save.
        Assert.False(File.Exists(StorePath));
        host.Step();
        Assert.Equal(1, Open().GetInt("tutorial1"));
    }
}
