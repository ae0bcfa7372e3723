using System.Text.Json.Nodes;

namespace LunchLine.Platform.Backend;

/// <summary>
/// What the SDK remembers on the device: the guest identity and the refresh token of the last sign-in.
/// Each is a small JSON file, written to a temporary file and renamed, so a crash never leaves half a file.
/// </summary>
internal sealed class StoredIdentity(string folder)
{
    // Answers of asynchronous calls arrive on worker threads; one writer at a time keeps the temporary file whole.
    private readonly Lock _lock = new();

    private const string GuestFile = "backend-guest.json";
    private const string SessionFile = "backend-session.json";

    public string? GuestId
    {
        get => Read(GuestFile, "guestId");
        set => Write(GuestFile, value is null ? null : new JsonObject { ["guestId"] = value });
    }

    public string? RefreshToken
    {
        get => Read(SessionFile, "refreshToken");
        set => Write(SessionFile, value is null ? null : new JsonObject { ["refreshToken"] = value });
    }

    private string? Read(string file, string key)
    {
        if (folder.Length == 0)
            return null;
        try
        {
            var path = Path.Combine(folder, file);
            return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))?[key]?.GetValue<string>() : null;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // A damaged file is as good as none: the player signs in afresh.
            return null;
        }
    }

    private void Write(string file, JsonObject? content)
    {
        if (folder.Length == 0)
            return;
        var path = Path.Combine(folder, file);
        lock (_lock)
        {
            if (content is null)
            {
                File.Delete(path);
                return;
            }
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            // A temporary file left by a crash would keep its old mode; the new one is created afresh.
            File.Delete(temp);
            // Either file signs the player in, so other users of the machine must not read it.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, create))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(content.ToJsonString()));
                // On disk before the rename, so a power loss cannot leave the renamed file empty.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
    }
}
