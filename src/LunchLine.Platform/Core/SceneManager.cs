using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Core;

/// <summary>Registers scene builders by name and loads them, at once or on the next frame.</summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects kept alive across loads.</summary>
    public const string KeptSceneName = "KeptAlive";

    private const int MaxTeardownPasses = 16;

    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly ILogger _log;
    private bool _loading;
    private bool _notifying;
    private string? _loadAfterNotice;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        _log = engine.Log("Scenes");
        ActiveScene = new Scene(engine, string.Empty);
        KeptScene = new Scene(engine, KeptSceneName);
    }

    /// <summary>Raised with the scene's name after a load, once the new objects were created and shown (before they start).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>The scene new parentless objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept alive across loads; drawn over the active scene at equal canvas order.</summary>
    public Scene KeptScene { get; }

    /// <summary>The active scene's name; empty before the first load.</summary>
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Registers (or replaces) the builder that creates a scene's objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    /// <summary>Whether a builder is registered under that name.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Replaces the active scene at once: every object of the old scene is destroyed (kept-alive objects stay),
    /// the builder runs, its components are created and shown, then <see cref="SceneLoaded"/> is raised.
    /// An unknown name logs an error and changes nothing. A load asked for while a builder runs happens next frame;
    /// one asked for by a <see cref="SceneLoaded"/> listener happens as soon as every listener has heard the notice.
    /// </summary>
    public void Load(string name)
    {
        if (_loading)
        {
            LoadAsync(name);
            return;
        }
        if (_notifying)
        {
            // Loading inside the notice would tell the remaining listeners of this load after the next one.
            _loadAfterNotice = name;
            return;
        }
        if (!_builders.TryGetValue(name, out var build))
        {
            _log.LogError("There is no scene named '{Scene}'.", name);
            return;
        }
        _loading = true;
        var ambient = _engine.EnterAmbient();
        try
        {
            var old = ActiveScene;
            // Hide and destroy hooks may make parentless objects, which join the old scene: they go with it, or
            // they would live on unseen with their frame hooks running. A chain that never ends is cut off.
            for (var pass = 0; old.RootList.Count > 0; pass++)
            {
                if (pass == MaxTeardownPasses)
                {
                    _log.LogError("Scene '{Scene}' kept making objects while it was torn down; {Count} are left", old.Name, old.RootList.Count);
                    break;
                }
                foreach (var root in old.RootList.ToArray())
                    root.Destroy();
            }
            old.IsLoaded = false;
            var scene = new Scene(_engine, name);
            ActiveScene = scene;
            _engine.NoteRootsChanged();
            using (_engine.CreateBatch())
            {
                try { build(scene); }
                catch (Exception e) { _engine.ReportError(null, "building scene " + name, e); }
            }
        }
        finally
        {
            _loading = false;
        }
        _notifying = true;
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { _engine.ReportError(null, nameof(SceneLoaded), e); }
        finally
        {
            _notifying = false;
            Engine.LeaveAmbient(ambient);
        }
        if (_loadAfterNotice is { } next)
        {
            _loadAfterNotice = null;
            Load(next);
        }
    }

    /// <summary>Loads the scene at the beginning of the next frame; the operation reports when it is done.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Keeps the object's root (and so the object) alive across scene loads.</summary>
    public void KeepAlive(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var root = gameObject;
        while (root.Parent is not null)
            root = root.Parent;
        if (root.IsDestroyed || root.Scene == KeptScene)
            return;
        root.Scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
    }

    internal void RunPendingLoads()
    {
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var op = _pending.Dequeue();
            Load(op.SceneName);
            op.IsDone = true;
        }
    }
}

/// <summary>A scene load that happens on the next frame; a routine may yield it (or wait until <see cref="IsDone"/>).</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene to be loaded.</summary>
    public string SceneName { get; }

    /// <summary>True once the scene is loaded.</summary>
    public bool IsDone { get; internal set; }
}
