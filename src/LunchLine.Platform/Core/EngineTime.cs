namespace LunchLine.Platform.Core;

/// <summary>Frame timing. Game code counts its own timers down by <see cref="DeltaTime"/>.</summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

    /// <summary>This frame's time in seconds, multiplied by <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's time in seconds, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies <see cref="DeltaTime"/> (0 freezes scaled time); never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The number of the current frame: 1 during the first <see cref="Engine.Tick"/>, 0 before it.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double ScaledTime { get; private set; }

    internal void Advance(float dt)
    {
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        TimeSinceStart += dt;
        ScaledTime += DeltaTime;
    }
}
