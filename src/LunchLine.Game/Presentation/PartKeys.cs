using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Desktop keys for buttons. A key press counts as a tap on the button's centre: it does nothing when a popup
/// (or anything else) covers the button, exactly as a tap would not reach it.
/// </summary>
public sealed class PartKeys : Component
{
    private readonly List<(Key Key, Button Button)> _bindings = [];

    public IReadOnlyList<(Key Key, Button Button)> Bindings => _bindings;

    public void Bind(Key key, Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _bindings.Add((key, button));
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        foreach (var (key, button) in _bindings)
        {
            if (input.WasKeyPressed(key) && Reaches(button))
                button.Click();
        }
    }

    private bool Reaches(Button button)
    {
        if (!button.IsShown || !button.Interactable)
            return false;
        var hit = Engine.HitTest(button.GameObject.RectTransform!.WorldCenter);
        for (var node = hit?.GameObject; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, button.GameObject))
                return true;
        }
        return false;
    }
}
