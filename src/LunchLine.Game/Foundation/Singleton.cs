using LunchLine.Platform.Core;

namespace LunchLine.Game.Foundation;

/// <summary>
/// A manager that exists once and survives scene changes. A second copy brought in by a later scene removes its
/// own object at creation and the first copy stays.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? instance;

    /// <summary>The registered instance; found among the loaded scenes or created on an object named after the type when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (IsLive(instance))
                return instance!;
            instance = null;
            // The new object is also how we reach the running engine to look for an existing copy.
            var host = new GameObject(typeof(T).Name);
            var existing = host.Engine.FindObjectOfType<T>(includeHidden: true);
            if (existing is not null && !existing.IsDestroyed)
            {
                host.Destroy();
                instance = existing;
                return existing;
            }
            instance = host.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>True when this component is the registered instance (false for a duplicate that removed itself).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this);

    /// <summary>Registration; subclasses that extend it call this first and stop when <see cref="IsRegisteredInstance"/> is false.</summary>
    protected override void OnCreate()
    {
        // A copy in another engine belongs to another run of the app (tests run engines one after another).
        if (IsLive(instance) && !ReferenceEquals(instance, this) && instance!.Engine == Engine)
        {
            GameObject.Destroy();
            return;
        }
        instance = (T)this;
        var root = GameObject;
        while (root.Parent is not null)
            root = root.Parent;
        Engine.Scenes.KeepAlive(root);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnAppQuit()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    // An instance of an engine that has quit belongs to an app run that is over (tests run one engine after another).
    private static bool IsLive(T? candidate) => candidate is not null && !candidate.IsDestroyed && !candidate.Engine.HasQuit;
}
