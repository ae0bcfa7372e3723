using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation.EventComponent;

/// <summary>Raises <see cref="onTargetButtonClicked"/> when a <see cref="ButtonBehaviour"/> of the same name is clicked.</summary>
public sealed class ButtonListener : Component
{
    public string buttonName = string.Empty;
    public readonly GameEvent onTargetButtonClicked = new(nameof(onTargetButtonClicked));

    public void OnTargetButtonClicked() => onTargetButtonClicked.Raise();

    private bool _registered;

    protected override void OnCreate()
    {
        ButtonBehaviour.SubscribeButtonCallback(buttonName, OnTargetButtonClicked);
        _registered = true;
    }

    // A second listener refused at creation must not take the first one's name away when it goes.
    protected override void OnDestroy()
    {
        if (_registered)
            ButtonBehaviour.UnSubscribeButtonCallback(buttonName);
        _registered = false;
    }
}
