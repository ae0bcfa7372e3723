using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tweening;

/// <summary>How a rotation tween reaches its angle.</summary>
public enum RotateMode
{
    /// <summary>The short way round (at most half a turn); the end angle equals the target modulo 360.</summary>
    Fast,
    /// <summary>
    /// Exactly from the current angle to the target value, so 0 → 360 is one whole turn and 0 → 720 two.
    /// The end angle is normalised into [0, 360), so the same tween played again turns again.
    /// </summary>
    FullTurn,
}

internal enum TweenKind { Scale, Fade, Rotate }

/// <summary>
/// One running change of a property over time. It reads its start value when it begins (after its
/// delay), then moves by the eased progress each frame; it ends at the exact end value.
/// </summary>
public sealed class Tweener
{
    private readonly TweenKind kind;
    private readonly Vector2 toVector;
    private readonly float toValue;
    private readonly RotateMode rotateMode;
    private Vector2 fromVector;
    private float fromValue;
    private float endValue;
    private float elapsed;
    private bool begun;
    private Action? onComplete;

    internal Tweener(TweenKind kind, object target, float duration, Vector2 toVector, float toValue, RotateMode rotateMode)
    {
        this.kind = kind;
        Target = target;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        this.toVector = toVector;
        this.toValue = toValue;
        this.rotateMode = rotateMode;
    }

    /// <summary>The object (for scale and rotation) or graphic (for fades) being changed.</summary>
    public object Target { get; }

    /// <summary>Seconds from its beginning to its end.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before it begins.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing curve of its progress.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Counts real frame time, ignoring the engine's time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once the tween reached its end (by playing or by a kill with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Adds an action run once when the tween reaches its end.</summary>
    public Tweener OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        onComplete += action;
        return this;
    }

    /// <summary>Waits this many seconds before beginning (set it in the frame the tween is made).</summary>
    public Tweener SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Chooses the easing curve (set it in the frame the tween is made).</summary>
    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Makes the tween count real frame time, ignoring the engine's time scale.</summary>
    public Tweener SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
            return;
        if (complete)
        {
            Finish();
            return;
        }
        IsPlaying = false;
    }

    internal bool TargetIsGone => Target switch
    {
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    // A destroyed object's graphics count as its own too, so killing it with completion runs every completion.
    internal bool Targets(object target) =>
        ReferenceEquals(Target, target) || (target is GameObject go && Target is Component c && c.GameObject == go);

    /// <summary>Advances the tween; returns false once it is over.</summary>
    internal bool Step(float scaledDt, float unscaledDt)
    {
        if (!IsPlaying)
            return false;
        if (TargetIsGone)
        {
            IsPlaying = false;
            return false;
        }
        var dt = IsUnscaled ? unscaledDt : scaledDt;
        elapsed += dt;
        if (elapsed < Delay)
            return true;
        if (!begun)
            Begin();
        var t = Duration > 0f ? (elapsed - Delay) / Duration : 1f;
        if (t >= 1f)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, t), false);
        return true;
    }

    private void Begin()
    {
        begun = true;
        switch (kind)
        {
            case TweenKind.Scale:
                fromVector = ((GameObject)Target).LocalScale;
                break;
            case TweenKind.Fade:
                fromValue = ((Graphic)Target).Alpha;
                break;
            case TweenKind.Rotate:
                fromValue = ((GameObject)Target).LocalRotation;
                if (rotateMode == RotateMode.FullTurn)
                {
                    endValue = toValue;
                }
                else
                {
                    var diff = (toValue - fromValue) % 360f;
                    if (diff > 180f)
                        diff -= 360f;
                    else if (diff < -180f)
                        diff += 360f;
                    endValue = fromValue + diff;
                }
                break;
        }
    }

    private void Finish()
    {
        if (!begun)
            Begin();
        if (!TargetIsGone)
            Apply(1f, true);
        IsPlaying = false;
        IsComplete = true;
        var action = onComplete;
        onComplete = null;
        action?.Invoke();
    }

    private void Apply(float p, bool atEnd)
    {
        switch (kind)
        {
            case TweenKind.Scale:
                ((GameObject)Target).LocalScale = atEnd ? toVector : Vector2.Lerp(fromVector, toVector, p);
                break;
            case TweenKind.Fade:
                ((Graphic)Target).Alpha = atEnd ? toValue : fromValue + (toValue - fromValue) * p;
                break;
            case TweenKind.Rotate:
                float angle;
                if (!atEnd)
                    angle = fromValue + (endValue - fromValue) * p;
                else if (rotateMode == RotateMode.FullTurn)
                    angle = ((endValue % 360f) + 360f) % 360f;
                else
                    angle = endValue;
                ((GameObject)Target).LocalRotation = angle;
                break;
        }
    }
}
