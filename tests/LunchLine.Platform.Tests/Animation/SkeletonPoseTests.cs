/*
 * Checks skeleton posing and file parsing against the sample figure, without an engine or a
 * graphic. SkeletonPoseTests applies an animation straight to a new Skeleton through PoseAt, then
 * reads bones, slots and matrices at chosen times. SkeletonFormatTests feeds faulty JSON to
 * SkeletonData.Parse and checks the defaults, durations and event order of a good file. The sample
 * data is shared by the tests while each builds its own Skeleton, so posing must not write into
 * the data.
 */
using System.Numerics;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.Tests.Animation;

public class SkeletonPoseTests
{
    /// <summary>
    /// Starts from a new skeleton in its setup pose, since animation values build on setup values
    /// and a reused one would carry over the last pose. It bypasses AnimationState, so time goes
    /// straight to the keys: past the last key its value holds, with no looping.
    /// </summary>
    private static Skeleton PoseAt(string animation, float time)
    {
        var skeleton = new Skeleton(AnimationFixtures.SampleFigure);
        AnimationFixtures.SampleFigure.FindAnimation(animation)!.Apply(skeleton, time);
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    // body rotate: 0 at 0, 10 at 0.5 (linear), 0 at 1.0.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.75f, 5f)]
    [InlineData(3f, 0f)]
    public void Linear_rotation_adds_to_the_setup_pose(float time, float expected) =>
        Assert.Equal(expected, PoseAt("walk", time).FindBone("body")!.Rotation, 4);

    // body translate: eased from (0,0) at 0 to (20,40) at 1, added to the setup (0,100).
    [Theory]
    [InlineData(0f, 0f, 100f)]
    [InlineData(0.25f, 3.125f, 106.25f)]
    [InlineData(0.5f, 10f, 120f)]
    [InlineData(1f, 20f, 140f)]
    public void Eased_translation_starts_and_ends_slowly(float time, float x, float y)
    {
        // At a quarter of the way the eased share is 3t² − 2t³ = 0.15625, which gives 3.125 of 20
        // and 6.25 of 40; a linear blend would give 5 and 10. Halfway, both agree.
        var body = PoseAt("walk", time).FindBone("body")!;
        Assert.Equal(x, body.X, 3);
        Assert.Equal(y, body.Y, 3);
    }

    // head scale: first key at 0.25 (stepped) to (1.5, 0.5) at 0.75; the setup scale is 2.
    [Theory]
    [InlineData(0f, 2f, 2f)]      // before the first key its value holds
    [InlineData(0.5f, 2f, 2f)]    // stepped: held until the next key
    [InlineData(0.75f, 3f, 1f)]
    [InlineData(9f, 3f, 1f)]      // after the last key its value holds
    public void Stepped_scale_multiplies_the_setup_scale_and_holds_between_keys(float time, float sx, float sy)
    {
        // Key values are factors on the setup scale of 2: (1.5, 0.5) gives (3, 1). Replacing the
        // setup scale instead would give 1.5 and 0.5.
        var head = PoseAt("walk", time).FindBone("head")!;
        Assert.Equal(sx, head.ScaleX, 4);
        Assert.Equal(sy, head.ScaleY, 4);
    }

    /// <summary>
    /// A key counts from its exact time: 0.49 still shows the happy face, 0.5 the angry one. By 0.8
    /// a key has emptied the slot.
    /// </summary>
    [Theory]
    [InlineData(0f, "face_happy")]
    [InlineData(0.49f, "face_happy")]
    [InlineData(0.5f, "face_angry")]
    [InlineData(0.8f, null)]
    public void Attachment_keys_switch_the_shown_picture(float time, string? expected)
    {
        var skeleton = PoseAt("walk", time);
        // A negative index means that the slot shows nothing, so it must be tested before it is
        // used on the list.
        var index = skeleton.FindSlot("face")!.AttachmentIndex;
        Assert.Equal(expected, index < 0 ? null : skeleton.Data.Attachments[index].Name);
    }

    [Fact]
    public void Colour_keys_blend_every_channel_and_replace_the_setup_colour()
    {
        var arm = PoseAt("walk", 0.25f).FindSlot("arm")!;
        // The setup colour has no green or blue, so 0.75 in those channels is only possible if the
        // keys replace that colour rather than multiply it.
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 0.75f), arm.Color);
        // A skeleton built after the one above was posed still has the file's colour: the
        // animation changed the slot, not the shared data.
        var setup = new Skeleton(AnimationFixtures.SampleFigure).FindSlot("arm")!;
        Assert.Equal(Color.FromHex("ff000080"), setup.Color);
    }

    [Fact]
    public void World_matrices_chain_parents_and_attachments_place_the_picture_centre()
    {
        var skeleton = new Skeleton(AnimationFixtures.SampleFigure);
        var body = skeleton.FindBone("body")!;
        // Changing a bone's local value does not move its children until UpdateWorldTransform
        // runs.
        body.Rotation = 90f;
        skeleton.UpdateWorldTransform();

        // head sits 120 above body; with body turned 90° counter-clockwise it ends up to the left.
        AssertNear(new Vector2(-120f, 100f), skeleton.FindBone("head")!.WorldPosition);

        // face picture (80x60, centre 10 above the head, head scaled 2) after the body's quarter turn.
        var face = skeleton.FindSlot("face")!;
        // 999 stands in for the picture's native size. The face has its own size of 80x60, so
        // these numbers must not affect the result.
        var m = skeleton.GetAttachmentMatrix(face, skeleton.Data.Attachments[face.AttachmentIndex], 999f, 999f);
        // The picture centre is 10 above the head, doubled by the head's scale to 20. The quarter
        // turn makes that 20 to the left: -120 - 20 = -140.
        AssertNear(new Vector2(-140f, 100f), Vector2.Transform(Vector2.Zero, m));
        AssertNear(new Vector2(-140f, 180f), Vector2.Transform(new Vector2(0.5f, 0f), m));   // half the width (40) × 2 along the turned x axis
    }

    [Fact]
    public void Attachment_size_defaults_to_the_picture_native_size()
    {
        var skeleton = new Skeleton(AnimationFixtures.SampleFigure);
        var arm = skeleton.FindSlot("arm")!;
        // The arm attachment gives no size, so the 30x12 passed here is used, and half its width
        // is the 15 in the check below.
        var m = skeleton.GetAttachmentMatrix(arm, skeleton.Data.Attachments[arm.AttachmentIndex], 30f, 12f);
        // arm bone: 40 right of body, turned 90°; the picture's right edge is 15 further along the bone.
        AssertNear(new Vector2(40f, 125f), Vector2.Transform(new Vector2(0.5f, 0f), m));
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because turning by 90° in floating point
    /// leaves tiny remainders.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

public class SkeletonFormatTests
{
    /// <summary>
    /// A JSON fragment without outer braces, valid in itself: the rows below wrap it and add one
    /// faulty part, so the bones can't be what is refused.
    /// </summary>
    private const string Bones = """ "bones": [ { "name": "root" }, { "name": "b", "parent": "root" } ] """;

    /// <summary>
    /// Each row breaks one rule and gives a word that the message must contain. Among the rules: at
    /// least one bone, a single root, unique names, parents listed before their children, key times
    /// that don't go backwards, and references only to things that exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "bones")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "b", "parent": "later" }, { "name": "later", "parent": "root" } ] }""", "later")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "root2" } ] }""", "root2")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "root", "parent": "root" } ] }""", "twice")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "ghost" } ] }""", "ghost")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "b", "attachment": "pic" } ] }""", "pic")]
    [InlineData("{" + Bones + """, "slots": [ { "name": "s", "bone": "b", "color": "red" } ] }""", "colour")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "ghost": { "rotate": [ { "time": 0 } ] } } } } }""", "ghost")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "b": { "spin": [ { "time": 0 } ] } } } } }""", "spin")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "b": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "sorted")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "b": { "rotate": [ { "time": 0, "curve": "bouncy" } ] } } } } }""", "bouncy")]
    [InlineData("{" + Bones + """, "animations": { "a": { "bones": { "b": { "rotate": [ { "time": 0, "value": "3" } ] } } } } }""", "value")]
    [InlineData("{" + Bones + """, "animations": { "a": { "events": [ { "time": 0 } ] } } }""", "name")]
    [InlineData("[1, 2]", "object")]
    [InlineData("{ nope", "JSON")]
    public void Faulty_files_are_refused_with_a_message_naming_the_fault(string json, string fragment)
    {
        // Assert.Throws wants this exact type, so even text that isn't JSON must surface as a
        // SkeletonFormatException and not as the JSON reader's own exception.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonData.Parse(json));
        Assert.Contains(fragment, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("walk", 1f)]     // explicit
    [InlineData("wave", 0.25f)]  // latest key
    [InlineData("blink", 0f)]
    public void Duration_is_explicit_or_the_latest_key_or_event(string name, float expected) =>
        Assert.Equal(expected, AnimationFixtures.SampleFigure.FindAnimation(name)!.Duration);

    [Fact]
    public void Defaults_fill_absent_fields_and_events_are_sorted_by_time()
    {
        var data = AnimationFixtures.SampleFigure;
        var root = data.Bones[0];
        // The root has no parent, which is stored as index -1; absent position and rotation become
        // 0 and absent scale becomes 1.
        Assert.Equal((-1, 0f, 0f, 0f, 1f, 1f), (root.ParentIndex, root.X, root.Y, root.Rotation, root.ScaleX, root.ScaleY));
        Assert.Equal(Color.White, data.Slots[data.FindSlot("body")].Color);
        Assert.Equal(["step", "mid", "complete"], data.FindAnimation("walk")!.Events.Select(e => e.Name));
        var arm = data.Attachments[data.FindAttachment("arm")];
        // Null, not zero, marks a missing size, and tells GetAttachmentMatrix to use the picture's
        // native size.
        Assert.Null(arm.Width);
    }
}
