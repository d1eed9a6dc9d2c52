using Vantage.Engine;

namespace Vantage.Game;

/// <summary>Says so when a gamepad is connected or disconnected, in any scene (the mission also pauses on a disconnect).</summary>
public sealed class GamepadNotices : Behaviour
{
    public const string ConnectedWord = "GamepadConnected", DisconnectedWord = "GamepadDisconnected";

    protected override void OnUpdate()
    {
        var pad = Owner.Runtime.Input.Pad;
        if (pad.JustConnected) Notice.Show(ConnectedWord);
        else if (pad.JustDisconnected) Notice.Show(DisconnectedWord);
    }
}
