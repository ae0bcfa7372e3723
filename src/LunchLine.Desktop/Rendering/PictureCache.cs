using LunchLine.Platform.Rendering;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace LunchLine.Desktop.Rendering;

/// <summary>
/// Textures of SVG pictures, shared by path. Rasterising is slow (several milliseconds for a large
/// picture, tens for a full-screen one), so it only ever happens on background threads: a picture
/// is queued when a scene loads it, at its native size times the window's pixels per unit, and
/// finished rasters are uploaded a few per frame. A picture drawn before its first texture is
/// there takes up its place empty for that frame, and the frame is counted in
/// <see cref="MissingThisFrame"/>, so that the host can hold a scene's first frames until they are
/// complete (see <see cref="Desktop.ScenePreparation"/>). A picture drawn much larger than its texture (the splash image is drawn half as
/// big again as its frames) gets a sharper raster in the background while the old texture stays on
/// screen; its siblings in the same folder (the other frames of an animation) are sharpened with it,
/// since they are nearly always drawn alike. When the window shrinks far below the scale a texture
/// was made for, it is made again smaller.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    // Between these ratios of needed to rasterised scale the existing texture is good enough; the
    // band keeps a window that is being dragged, or a picture that is tweened, from re-rasterising
    // every frame. Only the window's scale can shrink a texture: a popup scaling down to close
    // must not throw away the texture it needs when it opens again.
    private const float GrowRatio = 1.3f;
    private const float ShrinkRatio = 0.5f;
    private const int MaxTextureSide = 4096;

    // Bytes of finished background rasters uploaded per frame: an upload costs about a millisecond
    // per few megabytes on a software GL, so they are spread out rather than taken all in one frame.
    // One upload always goes, however large.
    private const long UploadBytesPerFrame = 4L << 20;

    private readonly GraphicsDevice _device;
    private readonly Func<string, string?> _fileOf;
    private readonly ILogger _log;
    private readonly Dictionary<string, PictureTexture> _byPath = new(StringComparer.Ordinal);
    private readonly List<PictureTexture> _inFlight = [];
    private readonly TaskScheduler _workers = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Math.Clamp(Environment.ProcessorCount - 1, 1, 4)).ConcurrentScheduler;
    private float _pixelsPerUnit = 1f;
    private readonly List<PictureTexture> _missed = [];

    /// <summary>Draws this frame of pictures whose first texture was not there yet (drawn empty).</summary>
    public int MissingThisFrame { get; private set; }

    /// <summary>Pictures waiting for their first texture (queued, rasterising, or waiting to be uploaded).</summary>
    public int FirstRastersPending { get; private set; }

    /// <param name="fileOf">The SVG file of a picture path (null when the path is not a content path).</param>
    public PictureCache(GraphicsDevice device, Func<string, string?> fileOf, ILogger log)
    {
        _device = device;
        _fileOf = fileOf;
        _log = log;
    }

    /// <summary>The window's current pixels per canvas unit; prefetches are made for it.</summary>
    public void SetWindowScale(float pixelsPerUnit) => _pixelsPerUnit = pixelsPerUnit;

    /// <summary>Starts rasterising a picture in the background, ahead of its first draw.</summary>
    public void Prefetch(Picture picture)
    {
        var entry = EntryOf(picture);
        if (!entry.Broken && entry.Texture is null && entry.Pending is null)
            Request(entry, _pixelsPerUnit);
    }

    /// <summary>Starts a frame's count of pictures drawn empty; called before drawing it.</summary>
    public void BeginFrame()
    {
        MissingThisFrame = 0;
        _missed.Clear();
    }

    /// <summary>Whether every picture the last frame drew empty has its texture now (or is known to be broken).</summary>
    public bool MissedAreReady
    {
        get
        {
            foreach (var entry in _missed)
            {
                if (entry.Texture is null && !entry.Broken)
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Uploads a few finished background rasters, first textures before sharper ones; called once
    /// per frame before drawing.
    /// </summary>
    public void UploadFinished()
    {
        var budget = UploadBytesPerFrame;
        budget = UploadPass(budget, firstOnly: true);
        UploadPass(budget, firstOnly: false);
        var pending = 0;
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            var entry = _inFlight[i];
            if (entry.Pending is null)
                _inFlight.RemoveAt(i);
            else if (entry.Texture is null)
                pending++;
        }
        FirstRastersPending = pending;
    }

    private long UploadPass(long budget, bool firstOnly)
    {
        for (var i = 0; i < _inFlight.Count && budget > 0; i++)
        {
            var entry = _inFlight[i];
            if ((!firstOnly || entry.Texture is null) && entry.Pending is { IsCompleted: true } job)
            {
                var raster = job.Take();
                Upload(entry, raster);
                budget -= Math.Max(1L, (long)raster.Width * raster.Height * 4);
            }
        }
        return budget;
    }

    /// <summary>
    /// The texture to draw <paramref name="picture"/> with, where it covers
    /// <paramref name="drawnWidth"/> x <paramref name="drawnHeight"/> window pixels.
    /// </summary>
    public PictureTexture Get(Picture picture, float drawnWidth, float drawnHeight)
    {
        var entry = EntryOf(picture);
        if (entry.Broken)
            return entry;
        if (entry.Texture is null)
        {
            // Nothing to show yet. Waiting here, or rasterising here, would stall the frame for as
            // long as the picture takes; the frame goes out without it instead.
            if (entry.Pending is null)
                Request(entry, _pixelsPerUnit);
            MissingThisFrame++;
            _missed.Add(entry);
            return entry;
        }

        var needed = _pixelsPerUnit;
        if (picture.Width > 0f && picture.Height > 0f)
            needed = MathF.Max(needed, MathF.Max(drawnWidth / picture.Width, drawnHeight / picture.Height));
        if (needed > Best(entry) * GrowRatio)
        {
            Request(entry, needed);
            SharpenSiblings(entry, needed);
        }
        else if (_pixelsPerUnit < entry.PixelsPerUnit * ShrinkRatio && entry.Pending is null)
        {
            Request(entry, needed);
        }
        return entry;
    }

    // The best scale this entry has or will soon have.
    private static float Best(PictureTexture entry) =>
        MathF.Max(entry.Texture is null ? 0f : entry.PixelsPerUnit, entry.Pending is null ? 0f : entry.PendingPixelsPerUnit);

    private PictureTexture EntryOf(Picture picture)
    {
        if (picture.HostData is PictureTexture known)
            return known;
        if (!_byPath.TryGetValue(picture.Path, out var entry))
        {
            var slash = picture.Path.LastIndexOf('/');
            entry = new PictureTexture(picture, slash < 0 ? "" : picture.Path[..(slash + 1)]);
            _byPath.Add(picture.Path, entry);
        }
        picture.HostData = entry;
        return entry;
    }

    private void SharpenSiblings(PictureTexture entry, float needed)
    {
        if (entry.Folder.Length == 0)
            return;
        foreach (var other in _byPath.Values)
        {
            // A sibling still waiting for its first raster keeps that job: replacing it would make
            // its first draw wait for the bigger one.
            if (ReferenceEquals(other, entry) || other.Broken || other.Texture is null
                || !string.Equals(other.Folder, entry.Folder, StringComparison.Ordinal))
                continue;
            if (needed > Best(other) * GrowRatio)
                Request(other, needed);
        }
    }

    private void Request(PictureTexture entry, float pixelsPerUnit)
    {
        var picture = entry.Picture;
        var file = _fileOf(picture.Path);
        var w = Math.Clamp((int)MathF.Ceiling(picture.Width * pixelsPerUnit), 1, MaxTextureSide);
        var h = Math.Clamp((int)MathF.Ceiling(picture.Height * pixelsPerUnit), 1, MaxTextureSide);
        if (entry.Pending is null)
            _inFlight.Add(entry);
        entry.Pending = new ClaimableJob<Raster>(() => Rasterize(file, w, h, pixelsPerUnit)).Queue(_workers);
        entry.PendingPixelsPerUnit = pixelsPerUnit;
    }

    private static Raster Rasterize(string? file, int w, int h, float pixelsPerUnit)
    {
        if (file is null)
            return new Raster(null, 0, 0, pixelsPerUnit, "not a content path");
        try
        {
            return new Raster(SvgRasterizer.Rasterize(file, w, h), w, h, pixelsPerUnit, null);
        }
        catch (Exception ex)
        {
            // The SVG library reports bad files in many ways; none of them may stop the game.
            return new Raster(null, 0, 0, pixelsPerUnit, $"{file}: {ex.Message}");
        }
    }

    private void Upload(PictureTexture entry, Raster raster)
    {
        entry.Pending = null;
        if (raster.Pixels is null)
        {
            if (entry.Texture is null)
            {
                // One line per path: a broken picture stays broken (and magenta) for the whole run.
                entry.Broken = true;
                _log.LogError("Picture '{Path}' cannot be drawn ({Reason})", entry.Picture.Path, raster.Error);
            }
            return;
        }
        var texture = entry.Texture is { } old && old.Width == raster.Width && old.Height == raster.Height
            ? old
            : new Texture2D(_device, raster.Width, raster.Height, false, SurfaceFormat.Color);
        texture.SetData(raster.Pixels);
        if (!ReferenceEquals(texture, entry.Texture))
            entry.Texture?.Dispose();
        entry.Texture = texture;
        entry.PixelsPerUnit = raster.PixelsPerUnit;
    }

    public void Dispose()
    {
        foreach (var entry in _byPath.Values)
            entry.Texture?.Dispose();
        _byPath.Clear();
    }
}
