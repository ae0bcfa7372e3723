using System.Globalization;
using LunchLine.Platform.Animation;
using LunchLine.Platform.Core;

namespace LunchLine.Game.Serving;

/// <summary>The ladle figure: scoop animation "n", pour animation "n-1", and a half-transparent rest.</summary>
public sealed class Ladle : Component
{
    public string idleAnimName = "idle";

    private static readonly string[] s_scoop = ["0", "1", "2", "3"];
    private static readonly string[] s_pour = ["0-1", "1-1", "2-1", "3-1"];

    private SkeletonGraphic? _sg;
    private AnimationState? _state;

    protected override void OnCreate()
    {
        _sg = GetComponent<SkeletonGraphic>();
        if (_sg is null)
            return;
        _state = _sg.State;
        _state.TimeScale = 2f; // every ladle animation runs at double speed
        _state.SetAnimation(0, idleAnimName, true);
    }

    /// <summary>Rests at half alpha on its last frame; the last serve animation is not replaced by the idle one.</summary>
    public void Idle() => SetAlpha(0.5f);

    public void StartServe1(int index)
    {
        SetAlpha(1f);
        _state?.SetAnimation(0, Name(s_scoop, index, string.Empty), false);
    }

    public void StartServe2(int index) => _state?.SetAnimation(0, Name(s_pour, index, "-1"), false);

    private static string Name(string[] cached, int index, string suffix) =>
        index >= 0 && index < cached.Length ? cached[index] : index.ToString(CultureInfo.InvariantCulture) + suffix;

    private void SetAlpha(float alpha)
    {
        if (_sg is not null)
            _sg.Color = _sg.Color.WithAlpha(alpha);
    }

    /// <summary>The animation playing on track 0, or null.</summary>
    public string? CurrentAnimation => _state?.GetCurrent(0)?.AnimationName;

    public float Alpha => _sg?.Color.A ?? 1f;
}
