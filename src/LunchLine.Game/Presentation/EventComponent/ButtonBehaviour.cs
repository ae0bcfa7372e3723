using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation.EventComponent;

/// <summary>
/// Relays a click of its button by name to the <see cref="ButtonListener"/> registered under the same
/// <see cref="buttonName"/>, wherever it sits; with none registered a click does nothing.
/// </summary>
public sealed class ButtonBehaviour : Component
{
    /// <summary>One action per button name, shared by every button for the whole run.</summary>
    private static readonly Dictionary<string, Action> buttonCallbacks = new(StringComparer.Ordinal);

    public string buttonName = string.Empty;

    private Button? _button;

    /// <summary>Registers <paramref name="callback"/> under <paramref name="buttonName"/>; a name already taken is a wiring fault and throws.</summary>
    public static void SubscribeButtonCallback(string buttonName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(buttonName);
        ArgumentNullException.ThrowIfNull(callback);
        if (!buttonCallbacks.TryAdd(buttonName, callback))
            throw new InvalidOperationException($"The button name '{buttonName}' already has a listener.");
    }

    public static void UnSubscribeButtonCallback(string buttonName) => buttonCallbacks.Remove(buttonName);

    /// <summary>True when a listener is registered under the name.</summary>
    public static bool HasButtonCallback(string buttonName) => buttonCallbacks.ContainsKey(buttonName);

    public void OnButtonClicked()
    {
        if (buttonCallbacks.TryGetValue(buttonName, out var callback))
            callback();
    }

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
            _button.Clicked += OnButtonClicked;
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Clicked -= OnButtonClicked;
    }
}
