namespace LunchLine.Game;

/// <summary>How the app's advertisements behave (the desktop's <c>--ads</c> option).</summary>
public enum AdsMode
{
    /// <summary>Advertisements load as the ads settings' fill rate and delay say.</summary>
    Normal,

    /// <summary>No advertisements: nothing loads, the flow behind an interstitial goes on at once, no reward is given.</summary>
    Off,

    /// <summary>Every load fails (a player offline).</summary>
    Fail,

    /// <summary>Every load is filled.</summary>
    Fill,
}
