using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Foundation;

/// <summary>Makes its button click with the "UIButton" cue.</summary>
public sealed class SimpleButtonSound : Component
{
    private Button? _button;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
            _button.Clicked += PlayClick;
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Clicked -= PlayClick;
    }

    private static void PlayClick() => SoundManager.Instance.Play(SoundCues.UIButton, oneShot: true);

    /// <summary>Authoring aid: adds the click sound to every descendant button that has none yet, depth first in child order.</summary>
    public void AddSimpleSoundScript() => AddTo(GameObject);

    private static void AddTo(GameObject node)
    {
        foreach (var child in node.Children.ToList())
        {
            if (child.GetComponent<Button>() is not null && child.GetComponent<SimpleButtonSound>() is null)
                child.AddComponent<SimpleButtonSound>();
            AddTo(child);
        }
    }
}
