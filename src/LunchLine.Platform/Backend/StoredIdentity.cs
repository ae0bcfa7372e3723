using System.Text.Json.Nodes;
using LunchLine.Platform.SignIn;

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
            // Either file signs the player in, so other users of the machine must not read it.
            PrivateFile.WriteAllText(path, content.ToJsonString());
        }
    }
}
