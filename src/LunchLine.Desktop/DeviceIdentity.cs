namespace LunchLine.Desktop;

/// <summary>The device's own identifier: made once, kept in the data folder, the same on every start.</summary>
internal static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataDir)
    {
        var file = Path.Combine(dataDir, FileName);
        try
        {
            var existing = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
            if (Guid.TryParseExact(existing, "N", out _))
                return existing;
        }
        catch (IOException)
        {
            // Unreadable: a new id below. The old one is lost either way.
        }
        var id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(dataDir);
        var temp = file + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, file, overwrite: true);
        return id;
    }
}
