using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Animation;

/// <summary>
/// The setup of one animated figure as read from its skeleton file: bones, slots in draw order,
/// attachments and animations. Immutable and shared by every figure drawn from it.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, int> boneIndex;
    private readonly Dictionary<string, int> slotIndex;
    private readonly Dictionary<string, int> attachmentIndex;
    private readonly Dictionary<string, SkeletonAnimation> animations;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, AttachmentData[] attachments, Dictionary<string, SkeletonAnimation> animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Attachments = attachments;
        this.animations = animations;
        boneIndex = bones.ToDictionary(b => b.Name, b => b.Index, StringComparer.Ordinal);
        slotIndex = slots.ToDictionary(s => s.Name, s => s.Index, StringComparer.Ordinal);
        attachmentIndex = attachments.ToDictionary(a => a.Name, a => a.Index, StringComparer.Ordinal);
    }

    /// <summary>The skeleton's name (its file name).</summary>
    public string Name { get; }

    /// <summary>A bare root bone with nothing to draw: what a skeleton picture shows before it is given a figure.</summary>
    public static SkeletonData Empty { get; } = new("", [new BoneData(0, "root", -1, 0f, 0f, 0f, 1f, 1f)], [], [], []);

    /// <summary>Parents first; index 0 is the root.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>In draw order: index 0 is drawn first, furthest back.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>Every attachment, by index; a slot shows one of them or none.</summary>
    public IReadOnlyList<AttachmentData> Attachments { get; }

    /// <summary>The names of every animation of the figure.</summary>
    public IReadOnlyCollection<string> AnimationNames => animations.Keys;

    /// <summary>The animation of that name, or null.</summary>
    public SkeletonAnimation? FindAnimation(string name) => animations.GetValueOrDefault(name);

    /// <summary>The index of the bone of that name, or -1.</summary>
    public int FindBone(string name) => boneIndex.GetValueOrDefault(name, -1);

    /// <summary>The index of the slot of that name, or -1.</summary>
    public int FindSlot(string name) => slotIndex.GetValueOrDefault(name, -1);

    /// <summary>The index of the attachment of that name, or -1.</summary>
    public int FindAttachment(string name) => attachmentIndex.GetValueOrDefault(name, -1);

    /// <summary>Reads a skeleton file; throws <see cref="SkeletonFormatException"/> naming what is wrong.</summary>
    public static SkeletonData Parse(string json) => SkeletonJsonReader.Read(json);
}

/// <summary>A bone's setup: its parent and its transform relative to the parent.</summary>
public sealed record BoneData(int Index, string Name, int ParentIndex, float X, float Y, float Rotation, float ScaleX, float ScaleY)
{
    /// <summary>The setup transform relative to the parent (scale, then rotation, then offset).</summary>
    public Matrix3x2 LocalMatrix => Transforms.Compose(X, Y, Rotation, ScaleX, ScaleY);
}

/// <summary>A slot's setup: the bone it follows, what it shows and its colour.</summary>
public sealed record SlotData(int Index, string Name, int BoneIndex, int AttachmentIndex, Color Color);

/// <summary>A picture placed in a bone's space; <c>X</c>/<c>Y</c> is the picture's centre.</summary>
public sealed record AttachmentData(int Index, string Name, string Image, float X, float Y, float Rotation, float ScaleX, float ScaleY, float? Width, float? Height);

/// <summary>A bad skeleton file.</summary>
public sealed class SkeletonFormatException : FormatException
{
    /// <summary>A skeleton file that is not in our format; the message says where.</summary>
    public SkeletonFormatException(string message) : base(message)
    {
    }

    /// <summary>A skeleton file that is not in our format, from a lower-level error.</summary>
    public SkeletonFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}

internal static class Transforms
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>Scale, then counter-clockwise rotation in degrees, then translation (row-vector convention).</summary>
    public static Matrix3x2 Compose(float x, float y, float rotationDegrees, float scaleX, float scaleY)
    {
        var r = rotationDegrees * DegreesToRadians;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Matrix3x2(c * scaleX, s * scaleX, -s * scaleY, c * scaleY, x, y);
    }
}
