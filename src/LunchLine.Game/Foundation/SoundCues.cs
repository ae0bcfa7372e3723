/*
 * Holds the names that callers pass to SoundManager.Play, whose table keeps clips under the exact,
 * case-sensitive name. A name without a clip logs a warning and plays nothing; requested as
 * background music, it also stops the current track.
 */
namespace LunchLine.Game.Foundation;

/// <summary>Every cue name the app plays; the sound table must hold a clip for each.</summary>
public static class SoundCues
{
    public const string TitleBGM = "TitleBGM";
    public const string UpgradeBGM = "UpgradeBGM";
    public const string BGM = "BGM";
    public const string End2 = "End2";
    public const string Bell = "Bell";
    public const string ReadyGo = "ReadyGo";
    public const string Last10Time = "Last10Time";
    public const string ServeSide = "ServeSide";
    public const string ServeSoup = "ServeSoup";
    public const string ServeSauce = "ServeSauce";
    public const string FeverClick = "FeverClick";
    public const string ServeSuccess = "ServeSuccess";
    public const string ServeFail = "ServeFail";
    public const string Scroll = "Scroll";
    public const string UpBtn = "UpBtn";
    public const string UIButton = "UIButton";

    /// <summary>
    /// Filled by hand: a new constant must be added here too, or code walking this list misses it.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        TitleBGM, UpgradeBGM, BGM, End2, Bell, ReadyGo, Last10Time, ServeSide, ServeSoup, ServeSauce,
        FeverClick, ServeSuccess, ServeFail, Scroll, UpBtn, UIButton,
    ];
}
