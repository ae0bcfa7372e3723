namespace LunchLine.Platform.Core;

/// <summary>A named set of root objects. The engine has one active scene plus the scene of objects kept alive across loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    /// <summary>The name the scene was registered by.</summary>
    public string Name { get; }

    /// <summary>The engine the scene belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>False once the scene was replaced by another load.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Root objects in drawing order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>An object by its path from a root ("Canvas/Buttons/Side0"); null when absent.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName)
                continue;
            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal List<GameObject> RootList => _roots;

    internal void AddRoot(GameObject root)
    {
        root.SetSceneTree(this);
        _roots.Add(root);
        Engine.NoteRootsChanged();
    }

    internal void RemoveRoot(GameObject root)
    {
        if (_roots.Remove(root))
            Engine.NoteRootsChanged();
    }

    internal int IndexOfRoot(GameObject root) => _roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (!_roots.Remove(root))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        Engine.NoteRootsChanged();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
