using LunchLine.Platform.Core;

namespace LunchLine.Platform.UI;

/// <summary>
/// The root of a UI tree. On a root object it covers the whole screen (<see cref="Engine.CanvasSize"/>); nested,
/// it is an ordinary stretched rectangle. Root canvases are drawn (and hit-tested) by <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Canvases with a higher order are drawn over lower ones and get taps first; equal orders keep scene order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            GameObject.Engine.NoteRootsChanged();
        }
    }

    internal override void OnAttached()
    {
        var rect = GameObject.RectTransform ?? GameObject.AddComponent<RectTransform>();
        rect.Stretch();
        GameObject.Engine.NoteRootsChanged();
    }
}
