using LunchLine.Platform.Animation;

namespace LunchLine.Platform.Tests.Animation;

/// <summary>Finds the repository's folders from the test binary and loads the sample figure.</summary>
internal static class AnimationFixtures
{
    public static string RepositoryRoot { get; } = FindRoot();

    public static string FixturePath(string fileName) =>
        Path.Combine(RepositoryRoot, "tests", "LunchLine.Platform.Tests", "Animation", "Fixtures", fileName);

    public static SkeletonData SampleFigure { get; } = SkeletonData.Parse(File.ReadAllText(FixturePath("sample_figure.json")));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LunchLine.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No folder holding LunchLine.sln above the test binary.");
    }
}
