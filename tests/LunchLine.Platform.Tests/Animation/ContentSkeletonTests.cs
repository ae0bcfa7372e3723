/*
 * Loads each skeleton JSON directly under content/skeletons, plus the sample figure, and checks it
 * in two ways. SkeletonFiles collects the paths, and xUnit runs both theories once per path. One
 * theory plays the animations through an AnimationState onto a Skeleton, the other looks for each
 * attachment's picture on disk.
 */
using LunchLine.Platform.Animation;

namespace LunchLine.Platform.Tests.Animation;

/// <summary>Every skeleton file shipped (and the test figure) must load, and must only name pictures that exist.</summary>
public class ContentSkeletonTests
{
    public static TheoryData<string> SkeletonFiles()
    {
        var data = new TheoryData<string> { AnimationFixtures.SampleFigurePath };
        var folder = Path.Combine(AnimationFixtures.RepositoryRoot, "content", "skeletons");
        // Without this folder the data still holds the sample figure, so both theories have a case
        // to run.
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
                data.Add(file);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SkeletonFiles))]
    public void The_file_parses_and_every_animation_plays_through(string path)
    {
        var data = SkeletonData.Parse(File.ReadAllText(path));
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        foreach (var name in data.AnimationNames)
        {
            state.SetAnimation(0, name, false);
            for (var t = 0; t < 10; t++)
            {
                // Ten steps of an eighth of the duration plus 0.01 s overshoot the end: a 1 s
                // animation gets 1.35 s in total, and one of zero length still gets 0.1 s.
                state.Update(data.FindAnimation(name)!.Duration / 8f + 0.01f);
                skeleton.SetToSetupPose();
                state.Apply(skeleton);
                skeleton.UpdateWorldTransform();
            }
            Assert.True(state.GetCurrent(0)!.IsComplete, $"\"{name}\" reaches its end");
        }
    }

    [Theory]
    [MemberData(nameof(SkeletonFiles))]
    public void Every_attachment_names_a_picture_of_the_art_folder(string path)
    {
        var data = SkeletonData.Parse(File.ReadAllText(path));
        // Each skeleton's pictures sit in the art folder beside its skeletons folder.
        var artRoot = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(path))!, "art");
        var missing = data.Attachments
            .Where(a => !File.Exists(Path.Combine(artRoot, a.Image + ".svg")))
            .Select(a => $"{a.Name} -> {a.Image}")
            .ToList();
        Assert.True(missing.Count == 0, "pictures not found: " + string.Join(", ", missing));
    }
}
