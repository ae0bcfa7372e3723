using System.Runtime.CompilerServices;
using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Animation;

/// <summary>
/// The skeleton files of the content folder ("skeletons/&lt;name&gt;.json"), each read and checked
/// once, and the pictures their attachments show. A missing or faulty file is logged once and gives null.
/// </summary>
public sealed class SkeletonLibrary
{
    private readonly IResources resources;
    private readonly ILogger logger;
    private readonly Dictionary<string, SkeletonData?> skeletons = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<SkeletonData, Picture?[]> pictures = [];

    /// <summary>Reads skeleton files through <paramref name="resources"/>; faults are logged to <paramref name="logger"/>.</summary>
    public SkeletonLibrary(IResources resources, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(logger);
        this.resources = resources;
        this.logger = logger;
    }

    /// <summary>The skeleton of that name, or null (logged once) when its file is missing or faulty.</summary>
    public SkeletonData? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (skeletons.TryGetValue(name, out var known))
            return known;
        SkeletonData? data = null;
        var text = resources.ReadText($"skeletons/{name}.json");
        if (text is null)
        {
            logger.LogError("Skeleton \"{Name}\" not found (skeletons/{Name}.json).", name, name);
        }
        else
        {
            try
            {
                data = SkeletonData.Parse(text);
            }
            catch (SkeletonFormatException e)
            {
                logger.LogError("Skeleton \"{Name}\" cannot be read: {Reason}", name, e.Message);
            }
        }
        skeletons[name] = data;
        return data;
    }

    /// <summary>The picture of every attachment of a skeleton, by attachment index (null where it is missing, logged once).</summary>
    public Picture?[] GetPictures(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (pictures.TryGetValue(data, out var known))
            return known;
        var list = new Picture?[data.Attachments.Count];
        for (var i = 0; i < list.Length; i++)
        {
            var image = data.Attachments[i].Image;
            list[i] = resources.LoadPicture(image);
            if (list[i] is null)
                logger.LogError("Skeleton \"{Name}\": picture \"{Image}\" of attachment \"{Attachment}\" not found.", data.Name, image, data.Attachments[i].Name);
        }
        pictures.AddOrUpdate(data, list);
        return list;
    }
}

/// <summary>The engine's skeleton library.</summary>
public static class SkeletonEngineExtensions
{
    private static readonly ConditionalWeakTable<Engine, SkeletonLibrary> Libraries = [];

    /// <summary>The engine's skeleton library (one per engine, made on first use).</summary>
    public static SkeletonLibrary Skeletons(this Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Libraries.GetValue(engine, e => new SkeletonLibrary(e.Services.Resources, e.Log("Skeletons")));
    }
}
