using LunchLine.Game.Serving;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Presentation;

/// <summary>
/// Makes the empty magic-ladle gauge read as a meter that waits for its moment: its star sockets and icon
/// breathe softly while the magic ladle is off, and the sockets light up while it is on.
/// </summary>
public sealed class MagicGaugeLook : Component
{
    public Image? sockets;
    public Image? litSockets;
    public Graphic? icon;

    private float _age;

    protected override void OnUpdate()
    {
        _age += Engine.Time.DeltaTime;
        var on = MagicLadle.isMagicLadleActive;
        var breath = 0.5f + (0.5f * MathF.Sin(_age * 2.4f));
        if (sockets is not null)
            sockets.Alpha = on ? 0f : 0.55f + (0.35f * breath);
        if (litSockets is not null)
            litSockets.Alpha = on ? 0.8f + (0.2f * breath) : 0f;
        if (icon is not null)
            icon.GameObject.LocalScale = new System.Numerics.Vector2(1f + ((on ? 0.1f : 0.04f) * breath));
    }
}
