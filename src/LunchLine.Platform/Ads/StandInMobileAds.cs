using System.Text.RegularExpressions;
using LunchLine.Platform.Core;
using Microsoft.Extensions.Logging;

namespace LunchLine.Platform.Ads;

/// <summary>
/// A stand-in for the phone's ads SDK with two mediation networks: initialises after a delay, fills loads at a set
/// rate after a delay, and shows its advertisements full-screen in the app's window, taking the app's focus while they
/// are up. Every event comes from the stand-in's own thread.
/// </summary>
public sealed partial class StandInMobileAds : IMobileAds, IDisposable
{
    /// <summary>The two mediation networks and the adapters that serve their advertisements.</summary>
    public static readonly IReadOnlyList<string> Adapters = ["LunchLine.Mediation.BrightMeadow.Adapter", "LunchLine.Mediation.HarborAds.Adapter"];

    private readonly AdsWorker _worker;
    private readonly Random _fill;
    private readonly object _fillGate = new();
    private readonly ILogger _log;
    private bool _initializeStarted;

    /// <summary>A stand-in over the engine's window, with the fill rate and delays of <paramref name="options"/>.</summary>
    public StandInMobileAds(Engine engine, AdsStandInOptions? options = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Options = options ?? new AdsStandInOptions();
        _log = engine.Log("AdsSdk");
        _fill = new Random(Options.Seed);
        _worker = new AdsWorker(e => _log.LogError(e, "An ads handler failed"));
    }

    /// <summary>The engine the ad overlays are shown in.</summary>
    public Engine Engine { get; }

    /// <summary>Fill rate and delays of the stand-in.</summary>
    public AdsStandInOptions Options { get; }

    /// <summary>The configuration given before start-up, if any.</summary>
    public RequestConfiguration? Configuration { get; private set; }

    /// <inheritdoc/>
    public IMediationConsent Consent { get; } = new ConsentRecord();

    /// <summary>The advertisement on screen now, or null.</summary>
    public AdOverlay? Showing { get; internal set; }

    /// <inheritdoc/>
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    /// <inheritdoc/>
    public void Initialize(Action<InitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (_initializeStarted)
            return;
        _initializeStarted = true;
        _worker.Post(Options.InitializeDelay, () => completed(new InitializationStatus(new Dictionary<string, AdapterStatus>
        {
            [Adapters[0]] = new(AdapterState.Ready, "Ready to serve."),
            [Adapters[1]] = new(AdapterState.Ready, "Ready to serve."),
        })));
    }

    /// <inheritdoc/>
    public IRewardedAd CreateRewardedAd(string adUnitId) => new StandInRewardedAd(this, adUnitId);

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new StandInInterstitialAd(this, adUnitId);

    /// <summary>Waits until every event posted so far has been delivered; false after <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    internal void Post(TimeSpan delay, Action work) => _worker.Post(delay, work);

    /// <summary>Decides a load: the adapter that fills it, or null for no fill.</summary>
    internal string? Fill()
    {
        lock (_fillGate)
        {
            if (_fill.NextDouble() >= Options.FillRate)
                return null;
            return Adapters[_fill.Next(Adapters.Count)];
        }
    }

    internal static bool IsAdUnitId(string id) => AdUnitPattern().IsMatch(id);

    [GeneratedRegex(@"^[A-Za-z0-9-]{1,64}/\d{10}$")]
    private static partial Regex AdUnitPattern();

    /// <summary>Stops the worker thread that reports the ad events.</summary>
    public void Dispose() => _worker.Dispose();

    private sealed class ConsentRecord : IMediationConsent
    {
        public string UserConsent { get; private set; } = "";
        public bool GdprApplies { get; private set; }
        public bool GdprConsent { get; private set; }

        public void SetUserConsent(string consent) => UserConsent = consent;

        public void SetGdprApplies(bool applies) => GdprApplies = applies;

        public void SetGdprConsent(bool consent) => GdprConsent = consent;
    }
}
