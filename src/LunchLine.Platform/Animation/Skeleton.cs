using System.Numerics;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Animation;

/// <summary>
/// The current pose of one figure: every bone's local transform and world matrix (in the figure's
/// own space) and every slot's colour and attachment.
/// </summary>
public sealed class Skeleton
{
    /// <summary>A pose of <paramref name="data"/>, in its setup pose.</summary>
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var bones = new Bone[data.Bones.Count];
        for (var i = 0; i < bones.Length; i++)
            bones[i] = new Bone(data.Bones[i]);
        Bones = bones;
        var slots = new Slot[data.Slots.Count];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = new Slot(data.Slots[i]);
        Slots = slots;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    /// <summary>The figure this is a pose of.</summary>
    public SkeletonData Data { get; }

    /// <summary>Same order as <see cref="SkeletonData.Bones"/>.</summary>
    public Bone[] Bones { get; }

    /// <summary>Draw order, back to front.</summary>
    public Slot[] Slots { get; }

    /// <summary>The bone of that name, or null.</summary>
    public Bone? FindBone(string name)
    {
        var i = Data.FindBone(name);
        return i < 0 ? null : Bones[i];
    }

    /// <summary>The slot of that name, or null.</summary>
    public Slot? FindSlot(string name)
    {
        var i = Data.FindSlot(name);
        return i < 0 ? null : Slots[i];
    }

    /// <summary>Returns every bone and slot to the setup values of the skeleton file.</summary>
    public void SetToSetupPose()
    {
        foreach (var b in Bones)
        {
            var d = b.Data;
            b.X = d.X;
            b.Y = d.Y;
            b.Rotation = d.Rotation;
            b.ScaleX = d.ScaleX;
            b.ScaleY = d.ScaleY;
        }
        foreach (var s in Slots)
        {
            s.Color = s.Data.Color;
            s.AttachmentIndex = s.Data.AttachmentIndex;
        }
    }

    /// <summary>Recomputes the world matrices from the local transforms (parents come first in the list).</summary>
    public void UpdateWorldTransform()
    {
        var bones = Bones;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var local = Transforms.Compose(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            var parent = b.Data.ParentIndex;
            b.WorldMatrix = parent < 0 ? local : local * bones[parent].WorldMatrix;
        }
    }

    /// <summary>
    /// The matrix that maps a picture's unit square [-0.5, 0.5]² onto the figure's space for a slot's
    /// attachment, given the picture's native size.
    /// </summary>
    public Matrix3x2 GetAttachmentMatrix(Slot slot, AttachmentData attachment, float nativeWidth, float nativeHeight)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(attachment);
        var size = Matrix3x2.CreateScale(attachment.Width ?? nativeWidth, attachment.Height ?? nativeHeight);
        var place = Transforms.Compose(attachment.X, attachment.Y, attachment.Rotation, attachment.ScaleX, attachment.ScaleY);
        return size * place * Bones[slot.Data.BoneIndex].WorldMatrix;
    }
}

/// <summary>A bone of a posed skeleton.</summary>
public sealed class Bone
{
    internal Bone(BoneData data) => Data = data;

    /// <summary>The bone's setup (name, parent, setup transform).</summary>
    public BoneData Data { get; }

    /// <summary>Offset from the parent along its x axis, in reference px.</summary>
    public float X { get; set; }

    /// <summary>Offset from the parent along its y axis (up), in reference px.</summary>
    public float Y { get; set; }

    /// <summary>Degrees counter-clockwise relative to the parent.</summary>
    public float Rotation { get; set; }

    /// <summary>Horizontal scale relative to the parent.</summary>
    public float ScaleX { get; set; }

    /// <summary>Vertical scale relative to the parent.</summary>
    public float ScaleY { get; set; }

    /// <summary>Bone space to the figure's space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldMatrix { get; internal set; }

    /// <summary>The bone's origin in the figure's space.</summary>
    public Vector2 WorldPosition => WorldMatrix.Translation;
}

/// <summary>A slot of a posed skeleton.</summary>
public sealed class Slot
{
    internal Slot(SlotData data) => Data = data;

    /// <summary>The slot's setup (name, bone, setup attachment and colour).</summary>
    public SlotData Data { get; }

    /// <summary>Tint of the slot's attachment, multiplied with the figure's colour when drawn.</summary>
    public Color Color { get; set; }

    /// <summary>Index into <see cref="SkeletonData.Attachments"/>; -1 when nothing is shown.</summary>
    public int AttachmentIndex { get; set; }
}
