using LunchLine.Platform.Audio;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace LunchLine.Platform.Core;

/// <summary>The outside world as the engine and the game see it; every value has a harmless default.</summary>
public sealed record EngineOptions
{
    /// <summary>The device's key/value store; saved by the engine at the end of every frame in which it changed.</summary>
    public IKeyValueStore Store { get; init; } = new MemoryKeyValueStore();

    /// <summary>The sound device.</summary>
    public IAudioOutput Audio { get; init; } = SilentAudioOutput.Instance;

    /// <summary>Quit, focus and device id.</summary>
    public IAppServices App { get; init; } = new AppServices("local-device");

    /// <summary>Pictures, texts and clips by path.</summary>
    public IResources Resources { get; init; } = EmptyResources.Instance;

    /// <summary>The source of every random draw of the game; seed it to replay a run.</summary>
    public IRandomSource Random { get; init; } = new SeededRandom(Environment.TickCount);

    /// <summary>Where every logger comes from.</summary>
    public ILoggerFactory Logs { get; init; } = NullLoggerFactory.Instance;

    /// <summary>The frame time a headless host steps by.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>Longer frames are cut to this, so that a stalled window does not make game timers jump.</summary>
    public float MaxDeltaTime { get; init; } = 0.25f;

    /// <summary>The screen size before the host reports one, in pixels.</summary>
    public int InitialScreenWidth { get; init; } = 1080;

    /// <summary>Screen height in pixels until the host reports the window.</summary>
    public int InitialScreenHeight { get; init; } = 1920;
}
