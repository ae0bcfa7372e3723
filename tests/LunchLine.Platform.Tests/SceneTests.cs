/*
 * Checks how the engine loads, replaces and searches scenes, using a headless host that is moved
 * on by hand. TwoScenes registers scenes "One" and "Two", whose Probe components write their
 * lifecycle hooks into one shared list. The tests that read that list load a scene, clear the
 * list, act, and compare the exact order of what follows. Load itself runs the hide, destroy,
 * create and show hooks, while start, update and late lines come only with Step. Tests about
 * finding and ordering objects skip the named scenes and build straight into the active scene of a
 * new host.
 */
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;

namespace LunchLine.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// Carries no behaviour, so a search by this type counts just the objects a test has tagged.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>
    /// Nothing is loaded yet on return, so each test picks the first scene and the moment to clear
    /// the list.
    /// </summary>
    private static (HeadlessHost Host, List<string> Log) TwoScenes()
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        var log = new List<string>();
        host.Engine.Scenes.Register("One", s =>
        {
            var shell = new GameObject("Shell", s);
            shell.AddComponent<Probe>(p => p.Log = log);
            new GameObject("Child", shell).AddComponent<Marker>();
            // Keeping the parent is enough to keep "Child": the Marker below it is still found
            // after a change to "Two".
            s.Engine.Scenes.KeepAlive(shell);
            new GameObject("Board", s).AddComponent<Probe>(p => p.Log = log);
        });
        host.Engine.Scenes.Register("Two", s => new GameObject("Menu", s).AddComponent<Probe>(p => p.Log = log));
        // This listener is added before any a test adds, and "loaded" lines land in the same list
        // as the hooks, which fixes their order relative to each other.
        host.Engine.Scenes.SceneLoaded += name => log.Add("loaded " + name);
        return (host, log);
    }

    [Fact]
    public void A_scene_change_destroys_the_old_scene_but_not_the_kept_objects()
    {
        var (host, log) = TwoScenes();
        host.Load("One");
        // The step uses up the first start and update hooks, and the clear below drops them, so
        // that the list holds only what the change of scene causes.
        host.Step();
        var shell = host.Engine.Find("Shell")!;
        log.Clear();

        host.Load("Two");

        Assert.Equal(["Board.hide", "Board.destroy", "Menu.create", "Menu.show", "loaded Two"], log);
        Assert.Equal("Two", host.Engine.Scenes.ActiveSceneName);
        Assert.False(shell.IsDestroyed);
        Assert.Same(shell, host.Engine.Find("Shell"));
        Assert.Null(host.Engine.Find("Board"));
        Assert.NotNull(host.Engine.FindObjectOfType<Marker>());
        // Order() sorts by name, so this checks which probes live and not the order in which the
        // engine returns them.
        Assert.Equal(["Menu", "Shell"], host.Engine.FindObjectsOfType<Probe>().Select(p => p.GameObject.Name).Order());
    }

    [Fact]
    public void An_asynchronous_load_happens_at_the_start_of_the_next_frame()
    {
        // No step follows the first load, so the kept Shell has not started yet. That is why
        // "Shell.start" shows up beside "Menu.start" below, while Board is destroyed without ever
        // starting.
        var (host, log) = TwoScenes();
        host.Load("One");
        log.Clear();

        var op = host.Engine.Scenes.LoadAsync("Two");
        Assert.Equal("One", host.Engine.Scenes.ActiveSceneName);
        Assert.False(op.IsDone);
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal("Two", host.Engine.Scenes.ActiveSceneName);
        // The new scene's components start in the same frame, after the load.
        Assert.Equal(["Board.hide", "Board.destroy", "Menu.create", "Menu.show", "loaded Two", "Shell.start", "Menu.start", "Shell.update", "Menu.update", "Shell.late", "Menu.late"], log);
    }

    /// <summary>
    /// A name that was never registered must leave the old scene standing: the empty list shows
    /// that no hide or destroy ran before the name was looked up.
    /// </summary>
    [Fact]
    public void An_unknown_scene_changes_nothing()
    {
        var (host, log) = TwoScenes();
        host.Load("One");
        log.Clear();

        host.Load("Nowhere");

        Assert.Equal("One", host.Engine.Scenes.ActiveSceneName);
        Assert.Empty(log);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_anew()
    {
        var (host, _) = TwoScenes();
        host.Load("One");
        // The reference is held across the reload, because a search by name afterwards can only
        // return the new Board.
        var board = host.Engine.Find("Board");
        host.Load("One");
        Assert.True(board!.IsDestroyed);
        Assert.NotSame(board, host.Engine.Find("Board"));
        // The builder runs again, so the kept object it makes exists twice; letting only the first live is
        // the game's singleton rule, not the engine's.
        Assert.Equal(2, host.Engine.FindObjectsOfType<Marker>().Count);
    }

    /// <summary>
    /// A search by type passes over an inactive object by default, but a search by name still
    /// returns it.
    /// </summary>
    [Fact]
    public void Finds_skip_hidden_objects_unless_asked()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Hidden", host.Engine.Scenes.ActiveScene);
        go.AddComponent<Marker>();
        go.SetActive(false);
        Assert.Null(host.Engine.FindObjectOfType<Marker>());
        Assert.NotNull(host.Engine.FindObjectOfType<Marker>(includeHidden: true));
        Assert.Same(go, host.Engine.Find("Hidden"));
    }

    [Fact]
    public void Components_in_children_skip_hidden_branches_unless_asked()
    {
        var host = new HeadlessHost();
        var root = new GameObject("Root", host.Engine.Scenes.ActiveScene);
        var shown = new GameObject("Shown", root);
        shown.AddComponent<Marker>();
        var hidden = new GameObject("Hidden", root);
        new GameObject("Deep", hidden).AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeHidden: true).Count);
        // Deep was never switched off itself. It counts as hidden because its parent is, even when
        // the search starts at Deep.
        Assert.Empty(hidden.Find("Deep")!.GetComponentsInChildren<Marker>());
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.NotNull(hidden.GetComponentInChildren<Marker>(includeHidden: true));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var host = new HeadlessHost();
        var root = new GameObject("Root", host.Engine.Scenes.ActiveScene);
        var a = new GameObject("A", root);
        var b = new GameObject("B", root);
        var c = new GameObject("C", root);
        // The order goes from A, B, C to C, A, B here, and to C, B, A after the next line, which
        // leaves B at index 1 without having been moved.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(["C", "B", "A"], root.Children.Select(x => x.Name));
        Assert.Equal(1, b.GetSiblingIndex());
        Assert.Same(b, root.Find("B"));
    }
    /// <summary>Leaves something behind as it goes: a parentless object made from its hide or destroy hook.</summary>
    private sealed class Litterer : Component
    {
        /// <summary>
        /// Off, one Debris object is made, from the destroy hook; on, the hide hook makes another
        /// one earlier in the teardown.
        /// </summary>
        public bool OnHideToo { get; set; }

        protected override void OnHide()
        {
            if (OnHideToo)
                new GameObject("Debris").AddComponent<Probe>();
        }

        protected override void OnDestroy() => new GameObject("Debris").AddComponent<Probe>();
    }

    /// <summary>
    /// The two rows cover objects made at different moments of the teardown, since a clean-up that
    /// ran between hide and destroy would catch only the first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_made_while_the_old_scene_is_torn_down_go_with_it(bool onHideToo)
    {
        var host = new HeadlessHost { RenderEachFrame = false };
        host.Engine.Scenes.Register("One", s => new GameObject("Board", s).AddComponent<Litterer>(l => l.OnHideToo = onHideToo));
        host.Engine.Scenes.Register("Two", s => new GameObject("Menu", s).AddComponent<Marker>());
        host.Load("One");
        host.Step();

        host.Load("Two");
        // Gives any survivor a frame in which to show itself before the search, which includes
        // hidden objects. Neither scene builds a Probe of its own, so one found here can only be
        // Debris.
        host.Step();

        // Nothing of "One" may live on unseen in a scene that is no longer loaded, still running its frame hooks.
        Assert.Empty(host.Engine.FindObjectsOfType<Probe>(includeHidden: true));
        Assert.Equal(["Menu"], host.Engine.Scenes.ActiveScene.Roots.Select(r => r.Name));
    }
    [Fact]
    public void A_load_from_a_loaded_notice_follows_it_and_every_listener_hears_the_loads_in_order()
    {
        var (host, log) = TwoScenes();
        var heard = new List<string>();
        // The first listener sends the player on at once; the second is, say, the music choosing by scene.
        host.Engine.Scenes.SceneLoaded += name => { if (name == "One") host.Engine.Scenes.Load("Two"); };
        host.Engine.Scenes.SceneLoaded += name => heard.Add(name + " as " + host.Engine.Scenes.ActiveSceneName);

        host.Load("One");

        // Had the nested Load run at once inside the first listener, the second would have heard
        // "Two" before "One", or "One" while "Two" was active.
        Assert.Equal(["One as One", "Two as Two"], heard);
        Assert.Equal("Two", host.Engine.Scenes.ActiveSceneName);
        Assert.Null(host.Engine.Find("Board"));
        // Shell lines are left out because the kept object is not the subject here. No start or
        // update lines appear, since the host is never stepped.
        Assert.Equal(["Board.create", "Board.show", "loaded One", "Board.hide", "Board.destroy", "Menu.create", "Menu.show", "loaded Two"], log.Where(l => !l.StartsWith("Shell", StringComparison.Ordinal)));
    }
}
