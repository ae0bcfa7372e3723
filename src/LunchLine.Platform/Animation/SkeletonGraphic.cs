using System.Numerics;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Animation;

/// <summary>
/// An animated figure on the canvas. Each frame (late, after the game's own per-frame work) it
/// advances <see cref="State"/> by the engine's scaled frame time, poses <see cref="Skeleton"/> (unless
/// nothing that shapes the pose has changed since the last frame), and
/// draws every slot's attachment, back to front, with the slot colour multiplied by <see cref="Graphic.Color"/>.
/// The figure's root bone sits on the object's pivot. It does not catch the pointer by default.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private Picture?[] pictures = [];

    /// <summary>An empty figure; set <see cref="SkeletonData"/> or call <see cref="SetSkeleton"/>.</summary>
    public SkeletonGraphic()
    {
        RaycastTarget = false;
        Skeleton = new Skeleton(SkeletonData.Empty);
        State = new AnimationState(SkeletonData.Empty);
    }

    /// <summary>The figure shown; setting another clears every track (subscribers of <see cref="State"/> stay).</summary>
    public SkeletonData SkeletonData
    {
        get => Skeleton.Data;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, Skeleton.Data))
                return;
            Skeleton = new Skeleton(value);
            State.ChangeData(value);
            pictures = Engine.Skeletons().GetPictures(value);
        }
    }

    /// <summary>The current pose.</summary>
    public Skeleton Skeleton { get; private set; }

    /// <summary>What the figure plays. The same object for the component's whole life.</summary>
    public AnimationState State { get; }

    /// <summary>While true the animation does not advance (the pose holds); drawing goes on.</summary>
    public bool Freeze { get; set; }

    /// <summary>Shows the skeleton file of that name from the engine's library; an unknown name logs and leaves the figure as it was.</summary>
    public bool SetSkeleton(string name)
    {
        var data = Engine.Skeletons().Get(name);
        if (data is null)
            return false;
        SkeletonData = data;
        return true;
    }

    /// <summary>Where a bone's origin is on the canvas in the current pose (null for an unknown bone), for effects that follow a figure.</summary>
    public Vector2? GetBoneWorldPosition(string boneName)
    {
        ArgumentNullException.ThrowIfNull(boneName);
        return Skeleton.FindBone(boneName) is { } bone ? Vector2.Transform(bone.WorldPosition, GameObject.WorldMatrix) : null;
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        State.Logger = Engine.Log("Animation");
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (!Freeze)
            State.Update(Engine.Time.DeltaTime);
        // A frozen figure or one whose tracks have all finished holds its pose; making it again is the
        // largest cost of a figure's frame.
        if (State.IsPosed(Skeleton))
            return;
        Skeleton.SetToSetupPose();
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        Poses++;
    }

    /// <summary>How many times the pose has been made (it is kept while nothing that shapes it changes).</summary>
    internal long Poses { get; private set; }

    /// <inheritdoc/>
    protected internal override void OnRender(IRenderer renderer)
    {
        var tint = DrawColor;
        if (tint.A <= 0f)
            return;
        var world = GameObject.WorldMatrix;
        var skeleton = Skeleton;
        var attachments = skeleton.Data.Attachments;
        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var index = slot.AttachmentIndex;
            if (index < 0 || index >= pictures.Length || pictures[index] is not { } picture)
                continue;
            var color = slot.Color * tint;
            if (color.A <= 0f)
                continue;
            var matrix = skeleton.GetAttachmentMatrix(slot, attachments[index], picture.Width, picture.Height) * world;
            renderer.DrawPicture(picture, matrix, color);
        }
    }
}
