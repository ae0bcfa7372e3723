using LunchLine.Platform.Content;

namespace LunchLine.Game.Online;

/// <summary>
/// The nicknames nobody may take: the entries of content/banned/nickname_filter.txt, read once when the class is
/// first used. Membership is exact: case-sensitive, no trimming, no search inside longer texts.
/// </summary>
public static class NickNameFilter
{
    public const string ContentPath = "banned/nickname_filter.txt";

    public static readonly IReadOnlySet<string> filter = Load();

    private static HashSet<string> Load()
    {
        var path = Path.Combine(ContentRoot.Find(), ContentPath);
        // Lines are taken as written; only the line ends go, so an entry with a trailing space could never match by accident.
        return new HashSet<string>(File.ReadLines(path).Where(static line => line.Length > 0), StringComparer.Ordinal);
    }
}
