/*
 * Pins down the order in which component hooks run through loading, showing, hiding, moving,
 * destroying and failing. Probe components write their hooks to one list shared through a Fixture,
 * and the main test compares that list, joined into a line, with the trace of a Case. A case can
 * add to the scene while it is built and act before each frame, and bars in the trace separate the
 * frames. The remaining tests use the same probes for app notices, template copies and hooks that
 * throw.
 */
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;

namespace LunchLine.Platform.Tests;

/// <summary>Records every hook as "Object.hook"; scenarios hang behaviour on its hooks.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Settable so that the probes of a test can share one list, which puts the hooks of different
    /// objects into a single order.
    /// </summary>
    public List<string> Log { get; set; } = [];
    public Action<Probe>? WhenCreated { get; set; }
    public Action<Probe>? WhenShown { get; set; }
    public Action<Probe>? WhenUpdated { get; set; }

    private void Write(string hook) => Log.Add(GameObject.Name + "." + hook);

    /// <summary>
    /// The hook is logged before its callback runs, so whatever the callback causes comes after it:
    /// A.update, then B.hide when A's update hides B.
    /// </summary>
    protected override void OnCreate() { Write("create"); WhenCreated?.Invoke(this); }
    protected override void OnShow() { Write("show"); WhenShown?.Invoke(this); }
    protected override void OnStart() => Write("start");
    protected override void OnUpdate() { Write("update"); WhenUpdated?.Invoke(this); }
    protected override void OnLateUpdate() => Write("late");
    protected override void OnHide() => Write("hide");
    protected override void OnDestroy() => Write("destroy");
    protected override void OnAppFocus(bool focused) => Write("focus=" + focused);
    protected override void OnAppPause(bool paused) => Write("pause=" + paused);
    protected override void OnAppQuit() => Write("quit");
}

public class LifecycleTests
{
    /// <summary>A scene with probes A and B (B a child of A) plus what a case adds, its log and its host.</summary>
    public sealed class Fixture
    {
        public readonly List<string> Log = [];
        public HeadlessHost Host = null!;
        public Probe A = null!;
        public Probe B = null!;

        public Probe Make(string name, GameObject? parent = null, Scene? scene = null)
        {
            // A parent takes precedence over a scene; with neither, the object goes into the
            // active scene.
            var go = parent is not null ? new GameObject(name, parent) : new GameObject(name, scene ?? Host.Engine.Scenes.ActiveScene);
            // Set in the callback so that the list is in place before OnCreate. Set afterwards,
            // the create and show entries of an object made during a frame would land in the
            // probe's own list.
            return go.AddComponent<Probe>(p => p.Log = Log);
        }
    }

    /// <summary>
    /// BeforeFrames holds one action per frame, so its length decides how many frames are run.
    /// Expected needs one bar more than there are actions: two actions go with three bars.
    /// </summary>
    public sealed record Case(string Name, Action<Fixture, Scene>? Build, Action<Fixture>?[] BeforeFrames, string Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Fills a frame that needs no action. A bare null as the only action would not do: C would
    /// take it as the whole params array, and the loop over the frames would throw.
    /// </summary>
    private static readonly Action<Fixture> Idle = _ => { };

    private static Case C(string name, string expected, Action<Fixture, Scene>? build = null, params Action<Fixture>?[] beforeFrames) =>
        new(name, build, beforeFrames, expected);

    /// <summary>
    /// What stands before the first bar happens during the load. In the case created during a
    /// frame, A's update makes N in frame 1, so N.create and N.show stand between A.update and
    /// B.update. N.start then opens the next frame ahead of the updates, and N's update and late
    /// follow B's because N joined last.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        C("built with the scene: created and shown at the end of the build, started before the first frame",
            "A.create A.show B.create B.show loaded | A.start B.start A.update B.update A.late B.late | A.update B.update A.late B.late |",
            null, Idle, Idle),
        C("built hidden: created only; shown later, it starts on the following frame",
            "A.create B.create loaded | | A.show B.show A.start B.start A.update B.update A.late B.late |",
            (f, s) => f.A.GameObject.SetActive(false), Idle, f => f.A.GameObject.SetActive(true)),
        C("hidden by another component's update: hide at once, no later hooks that frame",
            "A.create A.show B.create B.show loaded | A.start B.start A.update B.hide A.late |",
            (f, s) => { f.A.WhenUpdated = a => f.B.GameObject.SetActive(false); }, Idle),
        C("destroyed during a frame: hide then destroy at once, gone from the rest of the frame",
            "A.create A.show B.create B.show loaded | A.start B.start A.update B.hide B.destroy A.late | A.update A.late |",
            (f, s) => { f.A.WhenUpdated = a => f.B.GameObject.Destroy(); }, Idle, Idle),
        C("created during a frame: created and shown at once, started and updated from the next frame",
            "A.create A.show B.create B.show loaded | A.start B.start A.update N.create N.show B.update A.late B.late | N.start A.update B.update N.update A.late B.late N.late |",
            (f, s) => { f.A.WhenUpdated = a => { if (a.Engine.Time.FrameCount == 1) f.Make("N", scene: s); }; }, Idle, Idle),
        C("destroyed in its own batch before creation: no hooks at all",
            "A.create A.show B.create B.show loaded | A.start B.start A.update B.update A.late B.late |",
            (f, s) => f.Make("D", scene: s).GameObject.Destroy(), Idle),
        C("disabled and enabled again: hide and show, no second start",
            "A.create A.show B.create B.show loaded | A.start B.start A.update B.update A.late B.late | B.hide A.update A.late | B.show A.update B.update A.late B.late |",
            null, Idle, f => f.B.Enabled = false, f => f.B.Enabled = true),
        C("a parent hidden and shown: parents first, children follow",
            "A.create A.show B.create B.show loaded | A.hide B.hide | A.show B.show A.start B.start A.update B.update A.late B.late |",
            null, f => f.A.GameObject.SetActive(false), f => f.A.GameObject.SetActive(true)),
        C("a parent destroyed: every hide before any destroy, parents first",
            "A.create A.show B.create B.show loaded | A.start B.start A.update B.update A.late B.late | A.hide B.hide A.destroy B.destroy | |",
            null, Idle, f => f.A.GameObject.Destroy(), Idle),
        C("hiding itself when shown (a start-hidden helper): shown then hidden, never started",
            "A.create A.show B.create B.show B.hide loaded | A.start A.update A.late |",
            (f, s) => { f.B.WhenShown = b => b.GameObject.SetActive(false); }, Idle),
        C("the fields set by a builder are in place when creation runs",
            "A.create A.show B.create B:configured B.show loaded | A.start B.start A.update B.update A.late B.late |",
            (f, s) => { f.B.WhenCreated = b => f.Log.Add(b.GameObject.Name + ":configured"); }, Idle),
        C("one component removed: hidden and destroyed at once, the object stays",
            "A.create A.show B.create B.show loaded | B.hide B.destroy A.start A.update A.late |",
            null, f => f.B.DestroyComponent()),
        C("moved under a hidden parent: hidden; moved back: shown",
            "A.create A.show B.create B.show H.create loaded | B.hide A.start A.update A.late | B.show B.start A.update B.update A.late B.late |",
            (f, s) => f.Make("H", scene: s).GameObject.SetActive(false),
            f => f.B.GameObject.SetParent(f.Host.Engine.Find("H")), f => f.B.GameObject.SetParent(f.A.GameObject)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_the_documented_order(Case c)
    {
        var f = new Fixture();
        f.Host = new HeadlessHost();
        f.Host.RenderEachFrame = false;
        f.Host.Engine.Scenes.Register("Test", s =>
        {
            f.A = f.Make("A", scene: s);
            f.B = f.Make("B", parent: f.A.GameObject);
            // Runs when A and B exist but before their creation hooks, which wait for the end of
            // the build. A case can therefore still set WhenCreated, or destroy an object so that
            // it gets no hooks.
            c.Build?.Invoke(f, s);
        });
        // Subscribed before the load, so the entry marks the point where the hooks of the build
        // are done.
        f.Host.Engine.Scenes.SceneLoaded += _ => f.Log.Add("loaded");
        f.Host.Load("Test");
        foreach (var before in c.BeforeFrames)
        {
            f.Log.Add("|");
            before?.Invoke(f);
            f.Host.Step();
        }
        f.Log.Add("|");

        // Each "|" opens a frame: what follows it is the case's action before the frame, then the frame's hooks.
        Assert.Equal(c.Expected, string.Join(' ', f.Log));
    }

    [Fact]
    public void App_notices_reach_only_shown_components_and_quit_runs_once()
    {
        var f = new Fixture { Host = new HeadlessHost() };
        f.A = f.Make("A");
        f.B = f.Make("B");
        f.B.GameObject.SetActive(false);
        // Drops the entries from creating and hiding the probes, so that the comparison covers the
        // app notices alone.
        f.Log.Clear();

        f.Host.SetFocus(false);
        f.Host.Engine.SetPaused(true);
        f.Host.Engine.Quit();
        f.Host.Engine.Quit();

        Assert.Equal(["A.focus=False", "A.pause=True", "A.quit"], f.Log);
    }

    [Fact]
    public void A_template_copy_has_its_settings_before_its_creation_hook()
    {
        var f = new Fixture { Host = new HeadlessHost() };
        var parent = new GameObject("Queue", f.Host.Engine.Scenes.ActiveScene);
        // The log is set after AddComponent returns, yet Pupil.create ends up in it: the creation
        // hook waits until this builder and the callback given to Instantiate have both run. The
        // path recorded by the hook shows that the parent is set by then too.
        var pupil = new Template("Pupil", go => go.AddComponent<Probe>().Log = f.Log);
        var seen = new List<string>();

        pupil.Instantiate(parent, go => go.GetComponent<Probe>()!.WhenCreated = p => seen.Add(p.GameObject.Path));
        f.Host.Step();

        Assert.Equal(["Queue/Pupil"], seen);
        Assert.Equal(["Pupil.create", "Pupil.show", "Pupil.start", "Pupil.update", "Pupil.late"], f.Log);
    }

    /// <summary>
    /// Fails in each update, so a frame with one of these yields one error.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken update");
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_the_frame_goes_on()
    {
        var f = new Fixture { Host = new HeadlessHost() };
        new GameObject("Bad", f.Host.Engine.Scenes.ActiveScene).AddComponent<Faulty>();
        f.A = f.Make("A");

        // The host throws only after the frame has run to its end, which is why A.late is already
        // in the log.
        var thrown = Assert.Throws<InvalidOperationException>(() => f.Host.Step());
        Assert.Equal("broken update", thrown.Message);
        Assert.Contains("A.late", f.Log);

        f.Host.ThrowOnError = false;
        f.Host.Step(2);
        // One error comes from the first step, kept in Errors although it was also thrown, and two
        // from the next two frames. A has updated in the same three frames.
        Assert.Equal(3, f.Host.Errors.Count);
        Assert.Equal(3, f.Log.Count(l => l == "A.update"));
    }
}
