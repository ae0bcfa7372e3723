/*
 * Listens to the miss effect on its own object and restarts the label's grow-and-fade each time
 * that effect plays; without one, nothing is subscribed.
 */
using System.Numerics;
using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.Tweening;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>Puts a short "−2s" beside a miss mark, so the cost of a wrong part is never a mystery.</summary>
public sealed class PenaltyNote : Component
{
    public Label? note;
    private MissEffect? _miss;

    protected override void OnCreate()
    {
        _miss = GetComponent<MissEffect>();
        if (_miss is not null)
            _miss.Played += Show;
    }

    protected override void OnDestroy()
    {
        if (_miss is not null)
            _miss.Played -= Show;
    }

    private void Show()
    {
        if (note is null)
            return;
        // The fade targets the label and the scale its object, so a quick second miss must stop
        // both before the reset.
        Tween.Kill(note, complete: false);
        Tween.Kill(note.GameObject, complete: false);
        note.Alpha = 1f;
        note.GameObject.LocalScale = Vector2.One;
        Tween.Scale(note.GameObject, new Vector2(1.25f, 1.25f), 0.4f);
        // Growth ends at 0.4 s; the fade runs from 0.5 s to 1.7 s.
        Tween.Fade(note, 0f, 1.2f).SetDelay(0.5f);
    }
}
