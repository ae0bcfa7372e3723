using LunchLine.Platform.Core;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Pauses the game while the window is in the background, as a phone app is: the engine's time stands still
/// (every clock, walk and animation) and an overlay says so. Focus notices still arrive, so it resumes on return.
/// </summary>
public sealed class FocusPause : Component
{
    public GameObject? overlay;
    public bool enabledWhenUnfocused = true;

    private float _timeScaleBefore = 1f;
    private bool _paused;

    public bool IsPaused => _paused;

    protected override void OnAppFocus(bool focused)
    {
        if (!focused && enabledWhenUnfocused && !_paused)
        {
            _paused = true;
            _timeScaleBefore = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0f;
            overlay?.SetActive(true);
        }
        else if (focused && _paused)
        {
            _paused = false;
            Engine.Time.TimeScale = _timeScaleBefore;
            overlay?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_paused)
            Engine.Time.TimeScale = _timeScaleBefore;
    }
}
