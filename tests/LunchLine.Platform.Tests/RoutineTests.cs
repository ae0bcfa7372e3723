/*
 * Tests on which frame a routine resumes, what ends it for good and when its Routine object is
 * reused. RoutineHost starts its Body in OnStart and logs every late update, so the log shows each
 * step's place within a frame. RoutineTests builds such a host, steps a headless engine by a set
 * number of frames and compares log or counters. RoutineReuseTests passes an earlier Routine to
 * StartRoutine and checks when the same object comes back. Frame numbers are exact, so changing
 * the engine's update order alters the expected strings.
 */
using System.Collections;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;

namespace LunchLine.Platform.Tests;

public sealed class RoutineHost : Component
{
    public List<string> Log { get; set; } = [];
    /// <summary>
    /// Has to be set before OnStart runs, which is why tests assign it in the AddComponent
    /// callback. When null, nothing starts and the test calls StartRoutine itself.
    /// </summary>
    public Func<RoutineHost, IEnumerator>? Body { get; set; }
    public Routine? Running { get; private set; }

    protected override void OnStart()
    {
        if (Body is not null)
            Running = StartRoutine(Body(this));
    }

    /// <summary>
    /// Marks the late phase of each frame, so a step logged after its own frame's mark ran at the
    /// end of that frame.
    /// </summary>
    protected override void OnLateUpdate() => Log.Add("late" + Engine.Time.FrameCount);
}

public class RoutineTests
{
    /// <summary>
    /// No frame has run when this returns; OnStart, and with it the routine, waits for the first
    /// host.Step.
    /// </summary>
    private static (HeadlessHost Host, RoutineHost Owner, List<string> Log) Start(Func<RoutineHost, IEnumerator> body)
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        var log = new List<string>();
        var owner = new GameObject("Owner", host.Engine.Scenes.ActiveScene).AddComponent<RoutineHost>(r =>
        {
            r.Log = log;
            r.Body = body;
        });
        return (host, owner, log);
    }

    /// <summary>
    /// Logs once before the first wait and once after each. A test for a single null wait passes
    /// [null], because a bare null would be taken as the whole array and the loop would throw.
    /// </summary>
    private static IEnumerator Steps(RoutineHost r, params object?[] waits)
    {
        var i = 0;
        r.Log.Add("step" + i + "@" + r.Engine.Time.FrameCount);
        foreach (var wait in waits)
        {
            yield return wait;
            i++;
            r.Log.Add("step" + i + "@" + r.Engine.Time.FrameCount);
        }
    }

    /// <summary>
    /// Each entry holds a name, the body, the frames to step and the expected log. With
    /// end-of-frame waits, step1@2 follows late2, and the second wait, begun at the end of frame 2,
    /// lasts to the end of frame 3. The nested iterator starts in the frame that yields it, and its
    /// outer one goes on in the frame it ends, hence step1@3 and after@3.
    /// </summary>
    public static TheoryData<string, Func<RoutineHost, IEnumerator>, int, string> Waits => new()
    {
        // Started in OnStart of frame 1: the first step runs in frame 2.
        { "null waits one frame", r => Steps(r, [null, null]), 4, "late1 step0@2 late2 step1@3 late3 step2@4 late4" },
        { "end of frame resumes after the late hooks of the same frame", r => Steps(r, Wait.EndOfFrame, Wait.EndOfFrame), 3, "late1 step0@2 late2 step1@2 late3 step2@3" },
        // 0.05 s at 1/60 s per frame: 3 frames of counting.
        { "seconds count down scaled frame time", r => Steps(r, Wait.Seconds(0.05f)), 6, "late1 step0@2 late2 late3 late4 step1@5 late5 late6" },
        { "a condition is tested once per frame", r => Steps(r, Wait.Until(() => r.Engine.Time.FrameCount >= 4)), 5, "late1 step0@2 late2 late3 step1@4 late4 late5" },
        { "a nested iterator runs to its end first", r => Outer(r), 4, "late1 outer@2 step0@2 late2 step1@3 after@3 late3 late4" },
    };

    private static IEnumerator Outer(RoutineHost r)
    {
        r.Log.Add("outer@" + r.Engine.Time.FrameCount);
        yield return Steps(r, [null]);
        r.Log.Add("after@" + r.Engine.Time.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_documented_frame(string name, Func<RoutineHost, IEnumerator> body, int frames, string expected)
    {
        var (host, _, log) = Start(body);
        host.Step(frames);
        Assert.True(expected == string.Join(' ', log), name + ": " + string.Join(' ', log));
    }

    /// <summary>
    /// Each action ends the routine from outside; the test then tries to bring its owner back.
    /// </summary>
    public static TheoryData<string, Action<RoutineHost>> Endings => new()
    {
        { "its object destroyed", r => r.GameObject.Destroy() },
        { "its object hidden", r => r.GameObject.SetActive(false) },
        { "its parent hidden", r => r.GameObject.Parent!.SetActive(false) },
        { "the component disabled", r => r.Enabled = false },
        { "stopped by its component", r => r.StopAllRoutines() },
        { "the scene replaced", r => r.Engine.Scenes.Load("Other") },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_never_runs_again_after(string name, Action<RoutineHost> end)
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        host.Engine.Scenes.Register("Other", _ => { });
        var steps = 0;
        var parent = new GameObject("Parent", host.Engine.Scenes.ActiveScene);
        // The owner sits below a parent of its own so that hiding the parent can be tested
        // separately from hiding the owner.
        var owner = new GameObject("Owner", parent).AddComponent<RoutineHost>(r => r.Body = _ => Forever(() => steps++));
        host.Step(3);
        // The routine starts in frame 1 and steps in frames 2 and 3.
        Assert.Equal(2, steps);

        end(owner);
        host.Step(5);
        // Undoes whatever the ending disabled or hid. A routine that had only been paused would
        // now go on and raise the count. The parent may be gone, hence the null check.
        owner.Enabled = true;
        owner.GameObject.Parent?.SetActive(true);
        owner.GameObject.SetActive(true);
        host.Step(5);

        Assert.True(steps == 2, name);
        Assert.True(owner.Running!.IsDone, name);
    }

    private static IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void A_routine_waiting_for_a_condition_on_a_destroyed_component_is_never_asked_again()
    {
        var asked = 0;
        var (host, owner, _) = Start(_ => WaitFor(() => { asked++; return false; }));
        host.Step(3);
        var before = asked;
        owner.GameObject.Destroy();
        host.Step(3);
        // Guards against an empty pass: had the condition never been asked, the two counts would
        // be equal as well.
        Assert.True(before > 0);
        Assert.Equal(before, asked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_may_destroy_its_own_object(bool endsAtOnce)
    {
        var after = 0;
        var (host, owner, _) = Start(r => DestroySelf(r, endsAtOnce, () => after++));
        // Frame 2 reaches the first yield and frame 3 destroys the object. Frame 4 is where a
        // wrongly surviving routine would call after a second time.
        host.Step(4);
        Assert.True(owner.IsDestroyed);
        Assert.True(owner.Running!.IsDone);
        // Code after the destroy in the same step still runs; nothing after its next yield does.
        Assert.Equal(1, after);
    }

    private static IEnumerator DestroySelf(RoutineHost r, bool endsAtOnce, Action after)
    {
        yield return null;
        r.GameObject.Destroy();
        after();
        if (endsAtOnce)
            yield break;
        yield return null;
        after();
    }

    private static IEnumerator WaitFor(Func<bool> condition)
    {
        yield return Wait.Until(condition);
    }

    [Fact]
    public void A_routine_started_on_a_hidden_component_is_done_at_once()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("Owner", host.Engine.Scenes.ActiveScene).AddComponent<RoutineHost>();
        // Hidden before any frame has run, so the routine is refused at the start, not stopped
        // later.
        owner.GameObject.SetActive(false);
        var ran = false;
        var routine = owner.StartRoutine(Once(() => ran = true));
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.False(ran);
    }

    private static IEnumerator Once(Action action)
    {
        action();
        yield break;
    }

    [Fact]
    public void Time_scale_slows_seconds_but_not_realtime_waits()
    {
        // Kept apart from the host's own log, which also receives the late marks.
        var log = new List<string>();
        var (host, owner, _) = Start(r => Both(r, log));
        host.Engine.Time.TimeScale = 0.5f;
        host.Step(40);
        // 0.25 s scaled at half speed takes 30 frames after the yield in frame 2; the realtime wait,
        // started from the routine, yields in frame 3 and takes 15.
        Assert.Equal(["real@18", "scaled@32"], log);
    }

    private static IEnumerator Both(RoutineHost r, List<string> log)
    {
        // The realtime wait runs as a second routine of the same component, so both waits count
        // side by side under one time scale.
        r.StartRoutine(After(Wait.SecondsRealtime(0.25f), () => log.Add("real@" + r.Engine.Time.FrameCount)));
        yield return Wait.Seconds(0.25f);
        log.Add("scaled@" + r.Engine.Time.FrameCount);
    }

    private static IEnumerator After(object wait, Action action)
    {
        yield return wait;
        action();
    }
}

public class RoutineReuseTests
{
    /// <summary>A resettable wait, as a component keeps one instead of making an iterator per start.</summary>
    private sealed class Owner : Component;

    /// <summary>
    /// A hand-written iterator that can be armed again. Its null Current means a wait of one frame
    /// after each step.
    /// </summary>
    private sealed class Countdown(Component host, List<string>? log) : IEnumerator
    {
        private int _frames;

        /// <summary>
        /// Runs on over all uses; Arm does not reset it, so a test can add up the steps of many
        /// runs.
        /// </summary>
        public int Steps { get; private set; }
        private string _name = "";

        public object? Current => null;

        public Countdown Arm(string name, int frames)
        {
            _name = name;
            _frames = frames;
            return this;
        }

        public bool MoveNext()
        {
            Steps++;
            // With a null log the argument is not evaluated either, so no string is built and the
            // allocation test stays undisturbed.
            log?.Add(_name + "@" + host.Engine.Time.FrameCount);
            // Tests before counting down, so arming with n gives n + 1 steps: with 1 the first
            // call returns true and the second false.
            return _frames-- > 0;
        }

        public void Reset() => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ended_routine_started_again_in_its_object_runs_like_a_new_one_from_the_next_frame(bool sameFrameAsItsEnd)
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        // Not handed to the RoutineHost, so its late marks stay out of the expected lines.
        var log = new List<string>();
        var owner = new GameObject("Owner", host.Engine.Scenes.ActiveScene).AddComponent<RoutineHost>();
        var body = new Countdown(owner, log);
        // Started before any frame, so the first step falls in frame 1, unlike a routine started
        // from OnStart.
        var first = owner.StartRoutine(body.Arm("a", 1), null);
        host.Step(2); // a@1, a@2: ended in frame 2
        Assert.True(first.IsDone);
        if (!sameFrameAsItsEnd)
            host.Step();
        // The frame is 2 when restarting in the frame the routine ended and 3 otherwise, so the
        // second run logs b@3 and b@4, or b@4 and b@5.
        var frame = host.Engine.Time.FrameCount;
        // Stopped and started again within one frame (as a second tap does) it is the same object all the same.
        var second = owner.StartRoutine(body.Arm("b", 1), first);
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        // One frame more than the two steps need, to show that the finished routine is not stepped
        // again.
        host.Step(3);

        Assert.Equal(["a@1", "a@2", $"b@{frame + 1}", $"b@{frame + 2}"], log);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_routine_started_again_and_again_in_its_object_allocates_nothing()
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        // Uses the empty Owner because RoutineHost builds a log string every frame, which would
        // count as an allocation.
        var owner = new GameObject("Owner", host.Engine.Scenes.ActiveScene).AddComponent<Owner>();
        var body = new Countdown(owner, log: null);
        var routine = owner.StartRoutine(body.Arm("x", 2), null);
        // A first full run before measuring keeps one-time costs, such as growing lists, out of
        // the result.
        host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            routine = owner.StartRoutine(body.Arm("x", 2), routine);
            // Arming with 2 takes three steps, so four frames are enough for the routine to end
            // before its object is used again.
            host.Step(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 measured runs plus the one before them, three steps each, make 153; a restart that
        // did nothing would allocate nothing too, but fail here.
        Assert.Equal(3 * 51, body.Steps);
    }

    [Fact]
    public void A_running_routine_or_one_of_another_component_is_not_taken_over()
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        var log = new List<string>();
        var owner = new GameObject("Owner", host.Engine.Scenes.ActiveScene).AddComponent<RoutineHost>();
        var other = new GameObject("Other", host.Engine.Scenes.ActiveScene).AddComponent<RoutineHost>();
        var running = owner.StartRoutine(new Countdown(owner, log).Arm("a", 5), null);
        // The routine passed in is still running, so taking its object would cut it off; a new one
        // must be returned.
        Assert.NotSame(running, owner.StartRoutine(new Countdown(owner, log).Arm("b", 0), running));
        running.Stop();
        // It has now ended but belongs to owner, so a start on another component must not reuse
        // it.
        Assert.NotSame(running, other.StartRoutine(new Countdown(other, log).Arm("c", 0), running));
        host.Step(2);
        // The first routine was stopped before its first step and logs nothing. The other two,
        // armed with 0, log once and end.
        Assert.Equal(["b@1", "c@1"], log);
    }
}
