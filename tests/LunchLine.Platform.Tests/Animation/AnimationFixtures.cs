using LunchLine.Platform.Animation;

namespace LunchLine.Platform.Tests.Animation;

/// <summary>Finds the repository's folders from the test binary and loads the sample figure.</summary>
internal static class AnimationFixtures
{
    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>A small content folder of its own: skeletons/ and art/ as in the real one.</summary>
    public static string FixtureContent { get; } = Path.Combine(RepositoryRoot, "tests", "LunchLine.Platform.Tests", "Animation", "Fixtures");

    public static string SampleFigurePath { get; } = Path.Combine(FixtureContent, "skeletons", "sample_figure.json");

    public static SkeletonData SampleFigure { get; } = SkeletonData.Parse(File.ReadAllText(SampleFigurePath));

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
