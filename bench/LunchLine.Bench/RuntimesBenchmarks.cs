/*
 * Measures the animation and list runtimes by ticking a headless engine and rendering into a
 * NullRenderer. Each benchmark registers a scene, loads it, runs warm-up frames through its own
 * Frame method and then has that same method measured. The skeleton scene gets its figure from
 * JSON generated here and served by an in-memory IResources. The list scene scrolls a
 * RecyclingListView whose delegate refills row views built from one template.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Audio;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using LunchLine.Platform.UI;

namespace LunchLine.Bench;

/// <summary>
/// One frame of a busy screen: 50 animated figures (pupil-sized: 12 bones, 10 slots, two tracks with
/// rotate/translate/scale/colour/attachment keys and user events) updated by the engine and drawn
/// into a renderer that does nothing, so only our runtime's cost is measured.
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBenchmark
{
    private HeadlessHost host = null!;
    private NullRenderer renderer = null!;

    [Params(50)]
    public int Figures { get; set; }

    /// <summary>"playing": every figure loops; "held": frozen (time scale 0) or finished figures, whose pose cannot change.</summary>
    [Params("playing", "held")]
    public string Motion { get; set; } = "playing";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { Resources = new FigureResources() });
        host.Engine.Scenes.Register("Crowd", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < Figures; i++)
            {
                var go = new GameObject($"Pupil{i}", canvas);
                var graphic = go.AddComponent<SkeletonGraphic>();
                // Lays the figures out ten to a row: figure 23 lands in column 3 of row 2, at x
                // 400 and y 900.
                go.RectTransform!.SetAnchored(Vector2.Zero, new Vector2(200f, 400f), new Vector2(100f + i % 10 * 100f, 300f + i / 10 * 300f));
                graphic.SetSkeleton("bench_pupil");
                // Half of the held figures are frozen mid-loop, the other half have played out once.
                var finished = Motion == "held" && i % 2 == 1;
                // Finished figures do not loop and start at 1.2, the full length of "idle". The
                // others start 0.037 s apart, so they do not all share one pose.
                graphic.State.SetAnimation(0, "idle", !finished).TrackTime = finished ? 1.2f : i * 0.037f;
                graphic.State.SetAnimation(1, "blink", !finished).TrackTime = finished ? 3f : 0f;
                if (Motion == "held" && !finished)
                    graphic.State.TimeScale = 0f;
            }
        });
        host.Load("Crowd");
        renderer = new NullRenderer();
        // 120 frames are two simulated seconds, run before measuring so that loading and first-use
        // work is over.
        for (var i = 0; i < 120; i++)
            Frame();
        // Guard against measuring an empty screen: every figure must have loaded and drawn its slots.
        renderer.Reset();
        Frame();
        // Only the frame after the reset is counted. A figure has ten slots, so nine draws each
        // leaves a little slack: 50 figures need at least 450.
        if (renderer.DrawCalls < Figures * 9)
            throw new InvalidOperationException($"Only {renderer.DrawCalls} draws for {Figures} figures: the benchmark figure did not load.");
    }

    [Benchmark(Description = "skeletons: update + draw one frame")]
    public void Frame()
    {
        // The step is fixed, so the simulated time per frame does not depend on how fast the
        // benchmark runs.
        host.Engine.Tick(1f / 60f);
        host.Engine.Render(renderer);
    }

    /// <summary>Serves the one benchmark figure and pictures of plausible sizes.</summary>
    private sealed class FigureResources : IResources
    {
        private readonly Dictionary<string, Picture> pictures = [];

        public Picture? LoadPicture(string path)
        {
            // A path keeps one Picture instance, so repeated requests allocate nothing and figures
            // share their pictures.
            if (!pictures.TryGetValue(path, out var p))
                pictures[path] = p = new Picture(path, 120f, 90f);
            return p;
        }

        public string? ReadText(string path) => path == "skeletons/bench_pupil.json" ? PupilJson() : null;

        public AudioClip? LoadClip(string cue) => null;
    }

    /// <summary>
    /// Builds the skeleton text by hand. Bones, slots, attachments and animations refer to one
    /// another by name, so a renamed entry must change everywhere it is used.
    /// </summary>
    private static string PupilJson()
    {
        var c = CultureInfo.InvariantCulture;
        string[] bones = ["root", "hip", "body", "neck", "head", "hair", "armL", "handL", "armR", "handR", "legL", "legR"];
        // Runs parallel to bones, and each parent stands earlier in that list than its child. The
        // root's empty entry is only a placeholder, since the parent is written from index 1 on.
        string[] parents = ["", "root", "hip", "body", "neck", "head", "body", "armL", "body", "armR", "hip", "hip"];
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"bench_pupil\",\"bones\":[");
        for (var i = 0; i < bones.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(c, $"{{\"name\":\"{bones[i]}\"");
            // For example "head", index 4, gets parent "neck", x 10, y 40 and rotation 12.
            if (i > 0)
                sb.Append(c, $",\"parent\":\"{parents[i]}\",\"x\":{(i % 3) * 10},\"y\":{20 + i * 5},\"rotation\":{i * 3}");
            sb.Append('}');
        }
        sb.Append("],\"slots\":[");
        // The position gives the slot its name: "body" is s3 and "head" is s8. The colour and
        // blink keys below use those names, so reordering this list would move them to other
        // bones.
        string[] slotBones = ["legL", "legR", "hip", "body", "armL", "handL", "armR", "handR", "head", "hair"];
        for (var i = 0; i < slotBones.Length; i++)
            sb.Append(c, $"{(i > 0 ? "," : "")}{{\"name\":\"s{i}\",\"bone\":\"{slotBones[i]}\",\"attachment\":\"a{i}\"}}");
        sb.Append("],\"attachments\":{");
        for (var i = 0; i < slotBones.Length; i++)
            sb.Append(c, $"{(i > 0 ? "," : "")}\"a{i}\":{{\"image\":\"bench/part{i}\",\"x\":0,\"y\":10}}");
        sb.Append(",\"face_blink\":{\"image\":\"bench/blink\"}},\"animations\":{\"idle\":{\"duration\":1.2,\"bones\":{");
        // Starts at 1, leaving the root without keys; the comma test is therefore i > 1, not i >
        // 0.
        for (var i = 1; i < bones.Length; i++)
        {
            sb.Append(c, $"{(i > 1 ? "," : "")}\"{bones[i]}\":{{");
            // The turn grows with the bone's index, so "hair", index 5, reaches 5 at 0.6 s. First
            // and last keys are equal in all three timelines, so the loop closes without a jump.
            sb.Append(c, $"\"rotate\":[{{\"time\":0,\"value\":0,\"curve\":\"ease\"}},{{\"time\":0.6,\"value\":{i}}},{{\"time\":1.2,\"value\":0}}],");
            sb.Append("\"translate\":[{\"time\":0,\"x\":0,\"y\":0},{\"time\":0.3,\"x\":1,\"y\":2},{\"time\":0.9,\"x\":-1,\"y\":0},{\"time\":1.2,\"x\":0,\"y\":0}],");
            sb.Append("\"scale\":[{\"time\":0,\"x\":1,\"y\":1},{\"time\":0.6,\"x\":1.02,\"y\":0.98},{\"time\":1.2,\"x\":1,\"y\":1}]}");
        }
        sb.Append("},\"slots\":{\"s3\":{\"color\":[{\"time\":0,\"color\":\"ffffffff\"},{\"time\":0.6,\"color\":\"ffeeeeff\"},{\"time\":1.2,\"color\":\"ffffffff\"}]}},");
        sb.Append("\"events\":[{\"time\":0.3,\"name\":\"step\"},{\"time\":0.9,\"name\":\"step\"}]},");
        // Shows the blink picture from 2.8 to 2.95 s and then restores a8, so a figure held at 3 s
        // has its normal face.
        sb.Append("\"blink\":{\"duration\":3,\"slots\":{\"s8\":{\"attachment\":[{\"time\":0,\"name\":\"a8\"},{\"time\":2.8,\"name\":\"face_blink\"},{\"time\":2.95,\"name\":\"a8\"}]}}}}}");
        return sb.ToString();
    }
}

/// <summary>Scrolling a list of 10,000 rows by a few rows every frame, with row views recycled and refilled.</summary>
[MemoryDiagnoser]
public class ListScrollBenchmark
{
    private HeadlessHost host = null!;
    private RecyclingListView view = null!;
    private NullRenderer renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // Filled in by the scene callback, as view is, so both may be used only after the scene
        // has loaded.
        Rows? rows = null;
        host.Engine.Scenes.Register("List", scene =>
        {
            var canvas = new GameObject("Canvas", scene);
            canvas.AddComponent<Canvas>();
            var template = BenchRow.Build(canvas);
            template.Factory = BenchRow.Build;
            // The template is only a pattern for the rows the list makes, so it is switched off to
            // stay out of the drawing.
            template.GameObject.SetActive(false);
            var go = new GameObject("List", canvas);
            view = go.AddComponent<RecyclingListView>();
            go.RectTransform!.SetAnchored(Vector2.Zero, new Vector2(1000f, 1600f), new Vector2(540f, 960f));
            rows = new Rows(template);
        });
        host.Load("List");
        view.Delegate = rows;
        view.ReloadData();
        renderer = new NullRenderer();
        for (var i = 0; i < 60; i++)
            Frame();
    }

    [Benchmark(Description = "10,000-row list: scroll 3 rows + draw one frame")]
    public void Frame()
    {
        // Rows are 100 high, so 301 moves three rows plus one unit, and the offset within a row
        // shifts from frame to frame. Passing the scroll size jumps back to the top.
        var next = view.ScrollPosition + 301f;
        view.ScrollPosition = next > view.ScrollSize ? 0f : next;
        host.Engine.Tick(1f / 60f);
        host.Engine.Render(renderer);
    }

    private sealed class BenchRow : ListCellView
    {
        public Label Text = null!;

        /// <summary>
        /// Makes the template and also serves as its Factory, so each row view has the same image
        /// and label and can be cast to BenchRow.
        /// </summary>
        public static BenchRow Build(GameObject parent)
        {
            var go = new GameObject("Row", parent);
            var row = go.AddComponent<BenchRow>();
            go.AddComponent<Image>();
            var text = new GameObject("Text", go);
            row.Text = text.AddComponent<Label>();
            text.RectTransform!.Stretch();
            return row;
        }
    }

    private sealed class Rows(BenchRow template) : IListViewDelegate
    {
        /// <summary>
        /// Made once up front, so that refilling a row assigns an existing string and string
        /// building stays out of the measurement.
        /// </summary>
        private readonly string[] texts = [.. Enumerable.Range(0, 10_000).Select(i => $"row {i}")];

        public int GetNumberOfCells(RecyclingListView view) => texts.Length;

        public float GetCellViewSize(RecyclingListView view, int dataIndex) => 100f;

        public ListCellView GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
        {
            // The view may be a recycled one still showing another row, so its text must be set on
            // every call.
            var row = (BenchRow)view.GetCellView(template);
            row.Text.Text = texts[dataIndex];
            return row;
        }
    }
}
