using System.Globalization;
using System.Xml;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Audio.Synth;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Services;

/// <summary>
/// Resources read from the content folder. A picture's path is its SVG file below <c>art/</c> without ".svg";
/// only its native size is read here (the root element's width and height, else its view box): drawing hosts
/// rasterise the file themselves from <see cref="PictureFile"/>. Clips come from a pluggable source (the
/// synthesiser) and are kept once made. Paths that leave the content folder are refused.
/// </summary>
public sealed class ContentResources : IResources
{
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    /// <summary>Reads the content folder <paramref name="contentRoot"/>; clips come from <paramref name="clipSource"/> (none without).</summary>
    public ContentResources(string contentRoot, Func<string, AudioClip?>? clipSource = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        Root = Path.GetFullPath(contentRoot);
        ClipSource = clipSource;
    }

    /// <summary>
    /// The content folder's resources with every sound cue made by the synthesiser from the scores in
    /// <c>sounds/</c>. Hosts build their resources here, so the window and the tests hear the same clips.
    /// With <paramref name="renderNow"/> every score starts rendering in the background at once (a window
    /// opens without waiting for it); otherwise the first clip asked for starts them.
    /// </summary>
    public static ContentResources WithSynthesizedSounds(string contentRoot, bool renderNow = false)
    {
        var sounds = SynthesizedSounds.ForContent(contentRoot);
        if (renderNow)
            sounds.Start();
        return new ContentResources(contentRoot, sounds.ClipSource());
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Makes the clip of a cue name; null when the cue is unknown. Set it before the first clip is asked for.</summary>
    public Func<string, AudioClip?>? ClipSource { get; set; }

    /// <summary>The SVG file behind a picture path, or null when the path is not a safe content path.</summary>
    public string? PictureFile(string path) => Resolve(Path.Combine(Root, "art"), path + ".svg");

    /// <inheritdoc/>
    public Picture? LoadPicture(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_pictures.TryGetValue(path, out var known))
            return known;
        var file = PictureFile(path);
        Picture? picture = null;
        if (file is not null && File.Exists(file) && TryReadSvgSize(file, out var w, out var h))
            picture = new Picture(path, w, h);
        _pictures[path] = picture;
        return picture;
    }

    /// <inheritdoc/>
    public string? ReadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = Resolve(Root, path);
        if (file is null || !File.Exists(file))
            return null;
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <inheritdoc/>
    public AudioClip? LoadClip(string cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (_clips.TryGetValue(cue, out var known))
            return known;
        var clip = ClipSource?.Invoke(cue);
        _clips[cue] = clip;
        return clip;
    }

    /// <summary>Reads the native size of an SVG picture from its root element without rendering it.</summary>
    public static bool TryReadSvgSize(string file, out float width, out float height)
    {
        width = height = 0f;
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true });
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
                return false;
            var hasW = TryParseLength(reader.GetAttribute("width"), out width);
            var hasH = TryParseLength(reader.GetAttribute("height"), out height);
            if (hasW && hasH)
                return true;
            var viewBox = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (viewBox is { Length: 4 }
                && float.TryParse(viewBox[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var vw)
                && float.TryParse(viewBox[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var vh)
                && vw > 0f && vh > 0f)
            {
                // One given length and the box's aspect give the other.
                (width, height) = (hasW, hasH) switch
                {
                    (true, false) => (width, width * vh / vw),
                    (false, true) => (height * vw / vh, height),
                    _ => (vw, vh),
                };
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryParseLength(string? text, out float value)
    {
        value = 0f;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var s = text.Trim();
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            s = s[..^2];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f;
    }

    /// <summary>The file at a relative path below a folder; null when the path is absolute or climbs out of it.</summary>
    private static string? Resolve(string folder, string relative)
    {
        if (Path.IsPathRooted(relative))
            return null;
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        var withSeparator = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(withSeparator, StringComparison.Ordinal) ? full : null;
    }
}
