namespace LunchLine.Platform.SignIn;

/// <summary>Files that only the user may read (stored sign-ins, identity keys): written to a fresh temporary file, flushed and renamed over the old one.</summary>
internal static class PrivateFile
{
    public static void WriteAllText(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        // A temporary file left by a crash would keep its old mode; the new one is created afresh.
        File.Delete(temp);
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, create))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            // On disk before the rename, so a power loss cannot leave the renamed file empty.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
