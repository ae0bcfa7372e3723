using System.Numerics;
using System.Runtime.CompilerServices;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Platform.Tweening;

/// <summary>Starts tweens on objects of an engine; they run on that engine's scaled frame time with out-quad easing.</summary>
public static class Tween
{
    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public static Tweener Scale(GameObject target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Engine.Tweens().Add(new Tweener(TweenKind.Scale, target, duration, to, 0f, RotateMode.Fast));
    }

    /// <summary>Fades a picture's or text's alpha to <paramref name="toAlpha"/>.</summary>
    public static Tweener Fade(Graphic target, float toAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Engine.Tweens().Add(new Tweener(TweenKind.Fade, target, duration, default, toAlpha, RotateMode.Fast));
    }

    /// <summary>Turns the object's local rotation (degrees, counter-clockwise) to <paramref name="toDegrees"/>.</summary>
    public static Tweener Rotate(GameObject target, float toDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Engine.Tweens().Add(new Tweener(TweenKind.Rotate, target, duration, default, toDegrees, mode));
    }

    /// <summary>
    /// Stops every tween of <paramref name="target"/> (an object also stops the fades of its own graphics);
    /// with <paramref name="complete"/> each first jumps to its end value and runs its completion.
    /// Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var engine = target switch
        {
            GameObject go => go.Engine,
            Component c => c.Engine,
            _ => null,
        };
        return engine is null ? 0 : engine.Tweens().Kill(target, complete);
    }
}

/// <summary>Runs the tweens of one engine each frame, from an object kept alive across scene loads.</summary>
public sealed class TweenRunner : Component
{
    private readonly List<Tweener> tweens = [];

    /// <summary>Tweens still playing.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.IsPlaying)
                    n++;
            }
            return n;
        }
    }

    internal Tweener Add(Tweener tweener)
    {
        tweens.Add(tweener);
        return tweener;
    }

    internal int Kill(object target, bool complete)
    {
        var killed = 0;
        // Completions may start new tweens; those are appended and left alone.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsPlaying && t.Targets(target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var scaled = Engine.Time.DeltaTime;
        var unscaled = Engine.Time.UnscaledDeltaTime;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
            tweens[i].Step(scaled, unscaled);
        tweens.RemoveAll(static t => !t.IsPlaying);
    }
}

/// <summary>The engine's tween runner.</summary>
public static class TweenEngineExtensions
{
    private static readonly ConditionalWeakTable<Engine, TweenRunner> Runners = [];

    /// <summary>The engine's tween runner, made on first use on an object that survives scene loads.</summary>
    public static TweenRunner Tweens(this Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Runners.TryGetValue(engine, out var runner) && !runner.IsDestroyed)
            return runner;
        var host = new GameObject("[Tweens]", engine.Scenes.KeptScene);
        runner = host.AddComponent<TweenRunner>();
        Runners.AddOrUpdate(engine, runner);
        return runner;
    }
}
