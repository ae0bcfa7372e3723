namespace LunchLine.Platform.Core;

/// <summary>
/// A recipe for objects made at run time (a pupil, a plate, a list cell). <c>Instantiate</c> builds a
/// fresh copy under a parent inside a creation batch, so the recipe's field settings are in place before the
/// copy's creation hooks run, as they are for objects built with a scene.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="name">The name each copy gets.</param>
    /// <param name="build">Adds the copy's components, children and settings.</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name ?? string.Empty;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The name given to each copy.</summary>
    public string Name { get; }

    /// <summary>
    /// Builds a copy as the last child of <paramref name="parent"/>; <paramref name="configure"/> may set this
    /// copy's own values. Its creation and show hooks run before this returns, after both.
    /// </summary>
    public GameObject Instantiate(GameObject parent, Action<GameObject>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        using (parent.Engine.CreateBatch())
        {
            var go = new GameObject(Name, parent);
            _build(go);
            configure?.Invoke(go);
            return go;
        }
    }

    /// <summary>Builds a copy as a root of <paramref name="scene"/>; see the other overload.</summary>
    public GameObject Instantiate(Scene scene, Action<GameObject>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using (scene.Engine.CreateBatch())
        {
            var go = new GameObject(Name, scene);
            _build(go);
            configure?.Invoke(go);
            return go;
        }
    }
}
