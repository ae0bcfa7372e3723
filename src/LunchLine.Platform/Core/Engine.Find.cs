namespace LunchLine.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The first live component of type <typeparamref name="T"/> (in creation order) on an object active in the hierarchy.</summary>
    public T? FindObjectOfType<T>(bool includeHidden = false) where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && IsFindable(c, includeHidden))
                return t;
        }
        return null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> (in creation order) on objects active in the hierarchy.</summary>
    public List<T> FindObjectsOfType<T>(bool includeHidden = false) where T : class
    {
        var results = new List<T>();
        foreach (var c in _all)
        {
            if (c is T t && IsFindable(c, includeHidden))
                results.Add(t);
        }
        return results;
    }

    /// <summary>An object by its path from a root, in the active scene first, then among the kept-alive objects.</summary>
    public GameObject? Find(string path) => Scenes.ActiveScene.Find(path) ?? Scenes.KeptScene.Find(path);

    private static bool IsFindable(Component c, bool includeHidden) =>
        !c.IsDestroyedFlag && c.IsCreatedFlag && (includeHidden || c.GameObject.ActiveInHierarchy);
}
