using System.Text.Json;
using System.Text.Json.Nodes;

namespace LunchLine.Game.Gallery;

/// <summary>A folder of pictures: its path below <c>art/</c> and the resource paths of its pictures, in name order.</summary>
public sealed record GalleryPictureGroup(string Folder, IReadOnlyList<string> Pictures);

/// <summary>A sound cue and whether its score loops (background music).</summary>
public sealed record GalleryCue(string Name, bool IsBackground);

/// <summary>One message key with its text in each table (null when the table has no entry).</summary>
public sealed record GalleryString(string Key, string? Ko, string? En);

/// <summary>
/// What the content folder holds, read from its files: every picture by folder, every skeleton, every sound
/// score and both string tables. The gallery shows exactly this, so nothing added to content can be missed.
/// </summary>
public sealed class GalleryCatalog
{
    private GalleryCatalog(IReadOnlyList<GalleryPictureGroup> pictures, IReadOnlyList<string> skeletons, IReadOnlyList<GalleryCue> cues, IReadOnlyList<GalleryString> strings)
    {
        PictureGroups = pictures;
        Skeletons = skeletons;
        Cues = cues;
        Strings = strings;
    }

    public IReadOnlyList<GalleryPictureGroup> PictureGroups { get; }

    /// <summary>Skeleton names (file names below <c>skeletons/</c> without ".json").</summary>
    public IReadOnlyList<string> Skeletons { get; }

    /// <summary>Cues in the order "play all" goes: background music first, then the effects, each by name.</summary>
    public IReadOnlyList<GalleryCue> Cues { get; }

    public IReadOnlyList<GalleryString> Strings { get; }

    public static GalleryCatalog Read(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        return new GalleryCatalog(ReadPictures(contentRoot), ReadSkeletons(contentRoot), ReadCues(contentRoot), ReadStrings(contentRoot));
    }

    private static List<GalleryPictureGroup> ReadPictures(string root)
    {
        var art = Path.Combine(root, "art");
        if (!Directory.Exists(art))
            return [];
        return Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(art, f).Replace(Path.DirectorySeparatorChar, '/')[..^".svg".Length])
            .GroupBy(p => p.Contains('/') ? p[..p.LastIndexOf('/')] : string.Empty)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new GalleryPictureGroup(g.Key, [.. g.Order(StringComparer.Ordinal)]))
            .ToList();
    }

    private static List<string> ReadSkeletons(string root)
    {
        var folder = Path.Combine(root, "skeletons");
        if (!Directory.Exists(folder))
            return [];
        return [.. Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];
    }

    private static List<GalleryCue> ReadCues(string root)
    {
        var folder = Path.Combine(root, "sounds");
        if (!Directory.Exists(folder))
            return [];
        var cues = new List<GalleryCue>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var loop = false;
            try
            {
                loop = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })?["loop"]?.GetValue<bool>() == true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                // A broken score still gets its button; the synthesiser reports what is wrong when it is played.
            }
            cues.Add(new GalleryCue(Path.GetFileNameWithoutExtension(file), loop));
        }
        return [.. cues.OrderBy(c => c.IsBackground ? 0 : 1).ThenBy(c => c.Name, StringComparer.Ordinal)];
    }

    private static List<GalleryString> ReadStrings(string root)
    {
        var ko = ReadTable(Path.Combine(root, "localization", "ko.json"));
        var en = ReadTable(Path.Combine(root, "localization", "en.json"));
        var keys = ko.Keys.Concat(en.Keys.Where(k => !ko.ContainsKey(k))).ToList();
        return [.. keys.Select(k => new GalleryString(k, ko.GetValueOrDefault(k), en.GetValueOrDefault(k)))];
    }

    /// <summary>A string table in file order (an unreadable table reads as empty: its column then shows every entry missing).</summary>
    private static Dictionary<string, string> ReadTable(string file)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file))
            return table;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject obj)
            {
                foreach (var (key, value) in obj)
                {
                    if (value is JsonValue v && v.TryGetValue<string>(out var text))
                        table[key] = text;
                }
            }
        }
        catch (JsonException)
        {
        }
        return table;
    }
}
