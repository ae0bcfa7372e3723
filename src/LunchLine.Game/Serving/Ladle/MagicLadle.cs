using LunchLine.Game.Foundation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The magic-ladle state of a game: on from the end of the alert show to the next count start.</summary>
public sealed class MagicLadle : Component
{
    /// <summary>The gauge value: the share of the gauge that is full.</summary>
    public readonly record struct GuageFillInfo(float before, float filled);

    public static readonly Ref<GuageFillInfo> currentMagicLadleGauge = new(new GuageFillInfo(0f, 0f));

    public static bool isMagicLadleActive { get; private set; }

    public GameObject? magicEffectObj;

    protected override void OnCreate()
    {
        // Two handlers in this order: full, then empty; each write raises the gauge's change event.
        MainGame.OnReadyGame += FillGauge;
        MainGame.OnReadyGame += EmptyGauge;
        MainGame.OnStartCount += OnStartCount;
        MainGame.OnTimeOver += OnTimeOver;
        MainGame.OnStartMagicLadle += ActiveMagicLadle;
    }

    private static void FillGauge() => currentMagicLadleGauge.Value = new GuageFillInfo(0f, 1f);

    private static void EmptyGauge() => currentMagicLadleGauge.Value = new GuageFillInfo(0f, 0f);

    private static void OnStartCount() => isMagicLadleActive = false;

    private void OnTimeOver(int currentScore, int perfectScore, MainGame.Mode mode)
    {
        currentMagicLadleGauge.Value = new GuageFillInfo(0f, 0f);
        magicEffectObj?.SetActive(false);
    }

    public void ActiveMagicLadle()
    {
        isMagicLadleActive = true;
        magicEffectObj?.SetActive(true);
    }

    internal static void ResetForNewRun() => isMagicLadleActive = false;
}
