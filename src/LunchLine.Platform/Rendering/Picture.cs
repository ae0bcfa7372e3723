namespace LunchLine.Platform.Rendering;

/// <summary>
/// A picture from the app's resources, addressed by its resource path ("game/foods/rice_plate",
/// "Sprites/Splash/07"). The engine only needs its native size; the host that draws it keeps
/// whatever it made of the picture (a texture) in <see cref="HostData"/>.
/// </summary>
public sealed class Picture
{
    /// <summary>A picture of the resource <paramref name="path"/>, <paramref name="width"/> by <paramref name="height"/> reference px at native size.</summary>
    public Picture(string path, float width, float height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>The resource path, without extension.</summary>
    public string Path { get; }

    /// <summary>Native width in reference-canvas units.</summary>
    public float Width { get; }

    /// <summary>Native height in reference-canvas units.</summary>
    public float Height { get; }

    /// <summary>Owned by the drawing host (for example its texture); null until the host first draws it.</summary>
    public object? HostData { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Path;
}
