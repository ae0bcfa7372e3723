using LunchLine.Platform.Core;
using LunchLine.Platform.Rendering;

namespace LunchLine.Platform.UI;

/// <summary>Clips its children's drawing and hits to its own rectangle (axis-aligned bounds), as scroll views need.</summary>
public sealed class RectMask : Component
{
    internal override void OnAttached()
    {
        if (GameObject.RectTransform is null)
            GameObject.AddComponent<RectTransform>();
    }

    /// <inheritdoc/>
    protected internal override void OnRender(IRenderer renderer)
    {
        var (left, bottom, width, height) = GameObject.RectTransform!.WorldBounds();
        renderer.PushClip(left, bottom, width, height);
    }

    /// <inheritdoc/>
    protected internal override void OnRenderAfterChildren(IRenderer renderer) => renderer.PopClip();
}
