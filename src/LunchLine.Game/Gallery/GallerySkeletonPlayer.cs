using System.Numerics;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Gallery;

/// <summary>
/// Plays every animation of a figure in turn, each <see cref="PassesEach"/> times (looping), then starts
/// over. The name and pass of the current animation are shown, and each user event flashes on screen as
/// it fires. Extra layers (a card's back under its front) play the same animation in step.
/// </summary>
public sealed class GallerySkeletonPlayer : Component
{
    private const float FlashSeconds = 0.9f;

    private readonly HashSet<string> _played = new(StringComparer.Ordinal);
    private readonly List<string> _firedEvents = [];
    private int _current = -1;
    private int _passes;
    private bool _advance;
    private float _flash;

    public SkeletonGraphic Figure = null!;
    public SkeletonGraphic[] Layers = [];
    public Label? AnimationLabel;
    public Label? ListLabel;
    public Label? EventLabel;
    public int PassesEach = 2;

    /// <summary>The animation names in play order.</summary>
    public IReadOnlyList<string> Animations { get; private set; } = [];

    /// <summary>Animations that have played all their passes at least once.</summary>
    public IReadOnlyCollection<string> Played => _played;

    /// <summary>User events seen so far, as "animation:event".</summary>
    public IReadOnlyList<string> FiredEvents => _firedEvents;

    /// <summary>How many times every animation has been played through.</summary>
    public int Rounds { get; private set; }

    public string? CurrentAnimation => _current >= 0 && _current < Animations.Count ? Animations[_current] : null;

    protected override void OnStart()
    {
        // In file order: figures list their resting animation first as a rule.
        Animations = [.. Figure.SkeletonData.AnimationNames];
        Figure.State.Complete += _ =>
        {
            if (++_passes >= PassesEach)
                _advance = true;
        };
        Figure.State.Event += (entry, name) =>
        {
            _firedEvents.Add(entry.AnimationName + ":" + name);
            if (EventLabel is not null)
            {
                EventLabel.Text = "event  \u201c" + name + "\u201d";
                EventLabel.Alpha = 1f;
            }
            _flash = FlashSeconds;
        };
        if (EventLabel is not null)
            EventLabel.Alpha = 0f;
        PlayNext();
    }

    protected override void OnUpdate()
    {
        if (_advance)
        {
            _advance = false;
            if (CurrentAnimation is { } done)
                _played.Add(done);
            PlayNext();
        }
        else if (AnimationLabel is not null && CurrentAnimation is { } name)
        {
            AnimationLabel.Text = Describe(name);
        }
        if (_flash > 0f && EventLabel is not null)
        {
            _flash -= Engine.Time.DeltaTime;
            EventLabel.Alpha = Math.Clamp(_flash / FlashSeconds * 1.6f, 0f, 1f);
        }
    }

    private void PlayNext()
    {
        if (Animations.Count == 0)
        {
            if (AnimationLabel is not null)
                AnimationLabel.Text = "(no animations)";
            return;
        }
        _current++;
        if (_current >= Animations.Count)
        {
            _current = 0;
            Rounds++;
        }
        _passes = 0;
        var name = Animations[_current];
        Figure.State.SetAnimation(0, name, loop: true);
        foreach (var layer in Layers)
        {
            if (layer.SkeletonData.FindAnimation(name) is not null)
                layer.State.SetAnimation(0, name, loop: true);
            else
                layer.State.ClearTracks();
        }
        if (AnimationLabel is not null)
            AnimationLabel.Text = Describe(name);
        if (ListLabel is not null)
            ListLabel.Text = string.Join("   ", Animations.Select((a, i) => i == _current ? "\u25B6" + a : a));
    }

    private string Describe(string name)
    {
        var duration = Figure.SkeletonData.FindAnimation(name)?.Duration ?? 0f;
        return $"\u201c{name}\u201d   {duration:0.00} s   pass {Math.Min(_passes + 1, PassesEach)} / {PassesEach}   ({_current + 1} of {Animations.Count})";
    }

    /// <summary>
    /// The figure's usual extent, in figure space, so a page can scale it to fit: the median of the visible
    /// extents of poses sampled through every animation. A figure that flies in from far away (a cut-in) is
    /// sized by where it spends its time, not by where it starts. Falls back to every slot when nothing is
    /// visible in any sample.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) MeasureBounds(SkeletonData data, Platform.Rendering.Picture?[] pictures)
    {
        var skeleton = new Skeleton(data);
        var boxes = new List<(Vector2 Min, Vector2 Max)>();

        void Sample(SkeletonAnimation? animation, float time, bool all)
        {
            skeleton.SetToSetupPose();
            animation?.Apply(skeleton, time);
            skeleton.UpdateWorldTransform();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var slot in skeleton.Slots)
            {
                var index = slot.AttachmentIndex;
                if (index < 0 || index >= pictures.Length || pictures[index] is not { } picture)
                    continue;
                if (!all && slot.Color.A < 0.05f)
                    continue;
                var m = skeleton.GetAttachmentMatrix(slot, data.Attachments[index], picture.Width, picture.Height);
                foreach (var corner in Corners)
                {
                    var p = Vector2.Transform(corner, m);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            if (min.X <= max.X)
                boxes.Add((min, max));
        }

        void SampleAll(bool all)
        {
            Sample(null, 0f, all);
            foreach (var name in data.AnimationNames)
            {
                var animation = data.FindAnimation(name)!;
                for (var k = 0; k <= 8; k++)
                    Sample(animation, animation.Duration * k / 8f, all);
            }
        }

        SampleAll(all: false);
        if (boxes.Count == 0)
            SampleAll(all: true);
        if (boxes.Count == 0)
            return (new Vector2(-100f), new Vector2(100f));
        static float Median(IEnumerable<float> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        return (new Vector2(Median(boxes.Select(b => b.Min.X)), Median(boxes.Select(b => b.Min.Y))),
                new Vector2(Median(boxes.Select(b => b.Max.X)), Median(boxes.Select(b => b.Max.Y))));
    }

    private static readonly Vector2[] Corners = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
}
