namespace LunchLine.Platform.Content;

/// <summary>Finds the folder of shipped content: beside the binary in a build, in the repository when testing.</summary>
public static class ContentRoot
{
    /// <summary>Environment variable that names the content folder explicitly.</summary>
    public const string EnvironmentVariable = "LUNCHLINE_CONTENT";

    /// <summary>
    /// The content folder: the one the environment names, else "content" beside the binary, else the
    /// "content" folder of the first ancestor that holds LunchLine.sln.
    /// </summary>
    public static string Find()
    {
        var named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(named) && Directory.Exists(named))
            return Path.GetFullPath(named);

        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return beside;

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LunchLine.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("The content folder was not found beside the binary or in a parent folder holding LunchLine.sln.");
    }
}
